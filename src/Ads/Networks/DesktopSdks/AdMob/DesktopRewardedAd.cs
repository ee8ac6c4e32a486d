namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>
/// A rewarded ad of the desktop AdMob SDK: one ad per load, shown once. Showing it opens it (or, when
/// it has not loaded, fails to show); closing it earns the SDK's reward, then closes.
/// </summary>
internal sealed class DesktopRewardedAd : DesktopFullScreenAd
{
    public const string NotReadyMessage = "The rewarded ad has not loaded.";

    public DesktopRewardedAd(DesktopMobileAds sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    public event Action<DesktopReward>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    private protected override string Kind => "rewarded ad";

    public void Show()
    {
        if (!IsLoaded())
        {
            Sdk.Post(() => OnAdFailedToShow?.Invoke(NotReadyMessage));
            return;
        }
        var reward = new DesktopReward(Sdk.RewardLabel, Sdk.RewardAmount);
        Draw($"Close to receive {reward.Amount} {reward.Type}", static () => { }, () => Closed(reward));
        Sdk.Post(() => OnAdOpening?.Invoke());
    }

    private void Closed(DesktopReward reward)
    {
        Remove();
        Sdk.Post(() => OnUserEarnedReward?.Invoke(reward));
        Sdk.Post(() => OnAdClosed?.Invoke());
    }
}

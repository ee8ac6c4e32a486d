/*
 * Takes one rewarded ad through load, show and close. LoadAd gives the SDK two callbacks, and
 * success sets the loaded flag that Show needs and uses up. Show draws the ad and hands over
 * Closed as its close action, which removes the drawing and reports the reward. Events from
 * showing and closing go out through the SDK's Post, while load events are raised inside the load
 * callbacks.
 */
namespace Invaders.Ads.Networks.DesktopSdks.AdMob;

/// <summary>
/// A rewarded ad of the desktop AdMob SDK: one ad per load, shown once. Showing it opens it (or, when
/// it has not loaded, fails to show); closing it earns the SDK's reward, then closes.
/// </summary>
public sealed class DesktopRewardedAd
{
    public const string NotReadyMessage = "The rewarded ad has not loaded.";

    private readonly DesktopMobileAds sdk;
    private DesktopTestFullScreenAd? drawn;
    private bool loaded;

    public DesktopRewardedAd(DesktopMobileAds sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    public event Action<DesktopReward>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public string AdUnitId { get; }

    public bool IsShowing => drawn is not null;

    public int LoadCalls { get; private set; }

    public DesktopTestFullScreenAd? Drawn => drawn;

    public void LoadAd(DesktopAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadCalls++;
        sdk.StartLoad(
            () =>
            {
                // Set before the event, so a listener may call Show straight from OnAdLoaded.
                loaded = true;
                OnAdLoaded?.Invoke();
            },
            failure => OnAdFailedToLoad?.Invoke(failure.Message));
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded)
        {
            sdk.Post(() => OnAdFailedToShow?.Invoke(NotReadyMessage));
            return;
        }
        // The load is spent here: a second Show without a new load ends in OnAdFailedToShow.
        loaded = false;
        // Made once per showing, so the amount promised on screen is the one paid at close.
        var reward = new DesktopReward(sdk.RewardLabel, sdk.RewardAmount);
        drawn = sdk.MakeFullScreen("rewarded ad", AdUnitId, $"Close to receive {reward.Amount} {reward.Type}", static () => { }, () => Closed(reward));
        sdk.Post(() => OnAdOpening?.Invoke());
    }

    private void Closed(DesktopReward reward)
    {
        drawn?.Remove();
        drawn = null;
        sdk.Post(() => OnUserEarnedReward?.Invoke(reward));
        sdk.Post(() => OnAdClosed?.Invoke());
    }
}

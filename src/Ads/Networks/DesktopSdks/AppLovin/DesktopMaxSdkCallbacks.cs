/*
 * Turns the calls DesktopMaxSdk makes as ads load, show and close into events for its listeners.
 * Each method raises one event synchronously, and those given a format choose between the
 * interstitial and the rewarded event. Nothing is stored or replayed, so an event raised while it
 * has no subscriber is lost; subscribe before initialising or loading.
 */
namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>
/// The SDK-wide events of the desktop MAX SDK. Every ad event carries the ad unit id; failures carry an
/// integer error code. They are raised from the SDK's frame update, on the main thread.
/// </summary>
internal sealed class DesktopMaxSdkCallbacks
{
    public event Action? OnSdkInitializedEvent;

    public event Action<string>? OnBannerAdLoadedEvent;

    /// <summary>
    /// One tap on a banner posts the clicked event first, then this one.
    /// </summary>
    public event Action<string>? OnBannerAdExpandedEvent;

    public event Action<string>? OnBannerAdClickedEvent;

    public event Action<string>? OnInterstitialLoadedEvent;

    public event Action<string, int>? OnInterstitialLoadFailedEvent;

    public event Action<string>? OnInterstitialHiddenEvent;

    /// <summary>
    /// A show of a unit that is not Ready ends here with AdNotReadyCode (-1), and the unit's state
    /// stays as it was.
    /// </summary>
    public event Action<string, int>? OnInterstitialAdFailedToDisplayEvent;

    public event Action<string>? OnInterstitialClickedEvent;

    public event Action<string>? OnRewardedAdLoadedEvent;

    public event Action<string, int>? OnRewardedAdLoadFailedEvent;

    public event Action<string, int>? OnRewardedAdFailedToDisplayEvent;

    /// <summary>
    /// Interstitials have no counterpart: showing one raises nothing until it is clicked or closed.
    /// </summary>
    public event Action<string>? OnRewardedAdDisplayedEvent;

    public event Action<string>? OnRewardedAdClickedEvent;

    public event Action<string>? OnRewardedAdHiddenEvent;

    /// <summary>
    /// Closing the ad posts this ahead of the hidden event.
    /// </summary>
    public event Action<string, DesktopMaxReward>? OnRewardedAdReceivedRewardEvent;

    internal void SdkInitialized() => OnSdkInitializedEvent?.Invoke();

    internal void BannerLoaded(string id) => OnBannerAdLoadedEvent?.Invoke(id);

    internal void BannerExpanded(string id) => OnBannerAdExpandedEvent?.Invoke(id);

    internal void BannerClicked(string id) => OnBannerAdClickedEvent?.Invoke(id);

    internal void Loaded(DesktopMaxAdFormat format, string id)
    {
        // The unit is already Ready here, so a handler may show the ad at once. Any format but
        // Interstitial counts as rewarded, so a new enum value needs its own branch.
        if (format == DesktopMaxAdFormat.Interstitial)
            OnInterstitialLoadedEvent?.Invoke(id);
        else
            OnRewardedAdLoadedEvent?.Invoke(id);
    }

    internal void LoadFailed(DesktopMaxAdFormat format, string id, int code)
    {
        // The unit is back to Idle by now, so a handler can request another load.
        if (format == DesktopMaxAdFormat.Interstitial)
            OnInterstitialLoadFailedEvent?.Invoke(id, code);
        else
            OnRewardedAdLoadFailedEvent?.Invoke(id, code);
    }

    internal void FailedToDisplay(DesktopMaxAdFormat format, string id, int code)
    {
        if (format == DesktopMaxAdFormat.Interstitial)
            OnInterstitialAdFailedToDisplayEvent?.Invoke(id, code);
        else
            OnRewardedAdFailedToDisplayEvent?.Invoke(id, code);
    }

    internal void Clicked(DesktopMaxAdFormat format, string id)
    {
        if (format == DesktopMaxAdFormat.Interstitial)
            OnInterstitialClickedEvent?.Invoke(id);
        else
            OnRewardedAdClickedEvent?.Invoke(id);
    }

    internal void Hidden(DesktopMaxAdFormat format, string id)
    {
        if (format == DesktopMaxAdFormat.Interstitial)
            OnInterstitialHiddenEvent?.Invoke(id);
        else
            OnRewardedAdHiddenEvent?.Invoke(id);
    }

    internal void RewardedDisplayed(string id) => OnRewardedAdDisplayedEvent?.Invoke(id);

    internal void ReceivedReward(string id, DesktopMaxReward reward) => OnRewardedAdReceivedRewardEvent?.Invoke(id, reward);
}

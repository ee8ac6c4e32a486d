namespace Invaders.Ads.Networks.DesktopSdks.AdMob;

/// <summary>
/// An interstitial of the desktop AdMob SDK: one ad per load, shown once. Shown, it covers the screen
/// until its close button is tapped; a tap on the ad itself leaves the application (the ad stays up).
/// A destroyed interstitial never reports loaded and cannot be shown.
/// </summary>
public sealed class DesktopInterstitialAd
{
    private readonly DesktopMobileAds sdk;
    private DesktopTestFullScreenAd? drawn;
    private bool loaded;

    public DesktopInterstitialAd(DesktopMobileAds sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsShowing => drawn is not null;

    public int LoadCalls { get; private set; }

    /// <summary>The ad on screen, for its close and click controls.</summary>
    public DesktopTestFullScreenAd? Drawn => drawn;

    public void LoadAd(DesktopAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            sdk.Log.Warning($"AdMob test interstitial {AdUnitId}: load on a destroyed interstitial ignored.");
            return;
        }
        LoadCalls++;
        sdk.StartLoad(
            () =>
            {
                if (IsDestroyed)
                    return;
                loaded = true;
                OnAdLoaded?.Invoke();
            },
            failure =>
            {
                if (!IsDestroyed)
                    OnAdFailedToLoad?.Invoke(failure.Message);
            });
    }

    /// <summary>Loaded, and neither shown yet nor destroyed.</summary>
    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            sdk.Log.Warning($"AdMob test interstitial {AdUnitId}: show asked for before the ad loaded; nothing shown.");
            return;
        }
        loaded = false;
        drawn = sdk.MakeFullScreen("interstitial", AdUnitId, "Tap Close to return to the game", Tapped, Closed);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        loaded = false;
        drawn?.Remove();
        drawn = null;
    }

    private void Tapped() => sdk.Post(() => OnAdLeavingApplication?.Invoke());

    private void Closed()
    {
        drawn?.Remove();
        drawn = null;
        sdk.Post(() => OnAdClosed?.Invoke());
    }
}

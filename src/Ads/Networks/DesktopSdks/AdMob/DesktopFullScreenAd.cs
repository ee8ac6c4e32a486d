namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>
/// What the interstitial and the rewarded ad of the desktop AdMob SDK share: one ad per load, loaded
/// under the SDK's behaviour, drawn over the whole screen when shown, and usable once.
/// </summary>
internal abstract class DesktopFullScreenAd
{
    private bool loaded;

    private protected DesktopFullScreenAd(DesktopMobileAds sdk, string adUnitId)
    {
        Sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public string AdUnitId { get; }

    public bool IsShowing => Drawn is not null;

    public int LoadCalls { get; private set; }

    /// <summary>The ad on screen, for its close and click controls.</summary>
    public DesktopTestFullScreenAd? Drawn { get; private set; }

    private protected DesktopMobileAds Sdk { get; }

    /// <summary>What the ad is called on screen and in the log, e.g. "interstitial".</summary>
    private protected abstract string Kind { get; }

    /// <summary>A destroyed ad neither loads nor reports anything more.</summary>
    private protected bool Destroyed { get; set; }

    public void LoadAd(DesktopAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Destroyed)
        {
            Sdk.Log.Warning($"AdMob test {Kind} {AdUnitId}: load on a destroyed {Kind} ignored.");
            return;
        }
        LoadCalls++;
        Sdk.StartLoad(
            () =>
            {
                if (Destroyed)
                    return;
                loaded = true;
                OnAdLoaded?.Invoke();
            },
            failure =>
            {
                if (!Destroyed)
                    OnAdFailedToLoad?.Invoke(failure.Message);
            });
    }

    /// <summary>Loaded, and neither shown yet nor destroyed.</summary>
    public bool IsLoaded() => loaded && !Destroyed;

    /// <summary>Uses up the loaded ad and draws it.</summary>
    private protected void Draw(string detail, Action onTap, Action onClose)
    {
        loaded = false;
        Drawn = Sdk.MakeFullScreen(Kind, AdUnitId, detail, onTap, onClose);
    }

    /// <summary>Takes the ad off the screen.</summary>
    private protected void Remove()
    {
        Drawn?.Remove();
        Drawn = null;
    }

    /// <summary>Forgets a loaded ad and takes it off the screen; nothing of it is reported any more.</summary>
    private protected void DestroyAd()
    {
        Destroyed = true;
        loaded = false;
        Remove();
    }
}

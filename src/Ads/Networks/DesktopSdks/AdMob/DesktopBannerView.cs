using System.Numerics;
using Engine.Core;

namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>
/// A banner view of the desktop AdMob SDK. Loading draws the test banner at its screen edge as soon as
/// it has loaded, unless the view was hidden; <see cref="Show"/> and <see cref="Hide"/> toggle it and
/// <see cref="Destroy"/> removes it for good. A tap on the banner opens it: opening, then leaving the
/// application, then closed on the next frame, as when the user comes back.
/// </summary>
internal sealed class DesktopBannerView
{
    private readonly DesktopMobileAds sdk;
    private DesktopTestBanner? drawn;
    private bool hiddenByCaller;

    public DesktopBannerView(DesktopMobileAds sdk, string adUnitId, DesktopAdSize size, DesktopAdPosition position)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public DesktopAdSize Size { get; }

    public DesktopAdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    public int LoadCalls { get; private set; }

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsVisible => drawn is { Visible: true, IsDestroyed: false };

    /// <summary>The banner's rectangle in screen pixels from the bottom-left, once it has been drawn.</summary>
    public Rect? ScreenRect => drawn?.Banner.GameObject.GetComponent<Engine.UI.RectTransform>()?.ScreenRect;

    public void LoadAd(DesktopAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            sdk.Log.Warning($"AdMob test banner {AdUnitId}: load on a destroyed banner view ignored.");
            return;
        }
        LoadCalls++;
        sdk.StartLoad(Loaded, failure =>
        {
            if (!IsDestroyed)
                OnAdFailedToLoad?.Invoke(failure.Message);
        });
    }

    public void Show()
    {
        hiddenByCaller = false;
        Refresh();
    }

    public void Hide()
    {
        hiddenByCaller = true;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        IsLoaded = false;
        drawn?.Destroy();
        drawn = null;
    }

    private void Loaded()
    {
        if (IsDestroyed)
            return;
        IsLoaded = true;
        drawn ??= sdk.MakeBanner(AdUnitId, new Vector2(Size.Width, Size.Height), Position == DesktopAdPosition.Top, Color.Clear, Tapped);
        Refresh();
        OnAdLoaded?.Invoke();
    }

    private void Tapped()
    {
        sdk.Post(() => OnAdOpening?.Invoke());
        sdk.Post(() => OnAdLeavingApplication?.Invoke());
        sdk.Post(() => sdk.Post(() => OnAdClosed?.Invoke()));
    }

    private void Refresh()
    {
        if (drawn is not null && !IsDestroyed)
            drawn.Visible = IsLoaded && !hiddenByCaller;
    }
}

using Engine.Core;

namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>One banner ad unit of the desktop MAX SDK: created once, shown and hidden by id.</summary>
internal sealed class DesktopMaxBanner
{
    internal DesktopMaxBanner(string adUnitId, DesktopMaxBannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }

    public DesktopMaxBannerPosition Position { get; }

    public Color BackgroundColor { get; internal set; } = Color.Clear;

    public bool IsLoaded { get; internal set; }

    /// <summary>Set by show, cleared by hide; the banner is on screen when it is also loaded.</summary>
    public bool ShowRequested { get; internal set; }

    public bool IsVisible => Drawn is { Visible: true, IsDestroyed: false };

    /// <summary>The banner as drawn, once it has loaded.</summary>
    public DesktopTestBanner? Drawn { get; internal set; }

    /// <summary>The banner's rectangle in screen pixels from the bottom-left, once it has been drawn.</summary>
    public Rect? ScreenRect => Drawn?.Banner.GameObject.GetComponent<Engine.UI.RectTransform>()?.ScreenRect;

    public Rect? StripScreenRect => Drawn?.Banner.GameObject.Parent?.GetComponent<Engine.UI.RectTransform>()?.ScreenRect;
}

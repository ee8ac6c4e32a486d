namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>Where a banner of the desktop MAX SDK sits.</summary>
public enum DesktopMaxBannerPosition
{
    TopCenter,
    BottomCenter,
}

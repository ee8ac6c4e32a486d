namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>Where a banner of the desktop MAX SDK sits.</summary>
internal enum DesktopMaxBannerPosition
{
    TopCenter,
    BottomCenter,
}

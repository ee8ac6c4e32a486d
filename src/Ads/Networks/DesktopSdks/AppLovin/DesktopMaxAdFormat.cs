namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>The two full-screen formats of the desktop MAX SDK.</summary>
internal enum DesktopMaxAdFormat
{
    Interstitial,
    Rewarded,
}

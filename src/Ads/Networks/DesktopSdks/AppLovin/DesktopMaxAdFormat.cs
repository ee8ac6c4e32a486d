namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>The two full-screen formats of the desktop MAX SDK.</summary>
public enum DesktopMaxAdFormat
{
    Interstitial,
    Rewarded,
}

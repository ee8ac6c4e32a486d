namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>The screen edge a banner view sits on, centred.</summary>
internal enum DesktopAdPosition
{
    Top,
    Bottom,
}

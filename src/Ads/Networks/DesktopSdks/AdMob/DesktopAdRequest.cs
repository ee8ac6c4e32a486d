namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>A load request of the desktop AdMob SDK. The test ads take no targeting, so it carries no options.</summary>
internal sealed class DesktopAdRequest
{
    internal DesktopAdRequest()
    {
    }
}

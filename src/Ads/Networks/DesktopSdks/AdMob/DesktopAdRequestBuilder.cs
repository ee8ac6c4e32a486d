namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>Builds a <see cref="DesktopAdRequest"/>; with no options set it is the default request.</summary>
internal sealed class DesktopAdRequestBuilder
{
    public DesktopAdRequest Build() => new();
}

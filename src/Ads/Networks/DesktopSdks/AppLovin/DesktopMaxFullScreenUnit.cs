namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>One interstitial or rewarded ad unit of the desktop MAX SDK and the ad it holds.</summary>
internal sealed class DesktopMaxFullScreenUnit
{
    internal DesktopMaxFullScreenUnit(DesktopMaxAdFormat format, string adUnitId)
    {
        Format = format;
        AdUnitId = adUnitId;
    }

    public DesktopMaxAdFormat Format { get; }

    public string AdUnitId { get; }

    public DesktopMaxAdState State { get; internal set; }

    public int LoadCalls { get; internal set; }

    /// <summary>The ad on screen, for its close and click controls.</summary>
    public DesktopTestFullScreenAd? Drawn { get; internal set; }
}

using Ads.Platform.DeviceQueries;
using Ads.Platform.Protocol;

namespace Ads.Mediation;

/// <summary>
/// One-off work a game can do on a worker thread while it starts, so the frames that first use the
/// ad system do not pay for it. Each step touches no scene and no store, and may run beside the main
/// thread.
/// </summary>
public static class AdsWarmUp
{
    // One house ad, a reply that every reader below can be given.
    private const string SampleReply =
        "<TarvikAds><TarvikAd><Ad_ID>1</Ad_ID><Ad_Link>https://example.org/</Ad_Link><Ad_Version>1</Ad_Version>" +
        "<Ad_Priority>1</Ad_Priority><Ad_Width>1</Ad_Width><Ad_Height>1</Ad_Height><Banner_Delay>1</Banner_Delay>" +
        "<Banner_Location>a</Banner_Location><Mobile_Location>b</Mobile_Location><WiFi_Location></WiFi_Location></TarvikAd></TarvikAds>";

    /// <summary>Starts reading this machine's network interfaces in the background, so the ad system's first question about the connection does not wait for the listing.</summary>
    public static void ReadNetworkInterfaces() => NetworkInterfaceReader.Shared.Prefetch();

    /// <summary>Reads a sample ad server reply with each reader of the protocol, so their code is loaded and compiled before a real reply arrives.</summary>
    public static void ParseServerReplies()
    {
        if (AdServerReplies.TryReadDocument(SampleReply) is not { } doc)
            return;
        AdServerReplies.ReadHouseAdList(doc);
        AdServerReplies.ReadCatalogue(doc);
        AdServerReplies.ReadPriorityList(doc);
    }
}

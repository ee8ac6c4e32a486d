using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Ads.House;
using Ads.Platform.DeviceQueries;
using Ads.Platform.Protocol;
using Ads.Platform.Storage;
using Ads.Views;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AppLovin;
using TarvikLocalFiles;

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

    /// <summary>
    /// Puts a house banner and a house interstitial of a made-up ad up in a headless engine of its own
    /// and runs them for a few frames, so the views' code, their pictures' decoding and their icons'
    /// reading are loaded and compiled before a real ad is shown. Nothing is sent and nothing stored.
    /// </summary>
    public static void BuildHouseViews()
    {
        var host = new HeadlessHost();
        host.SetScreen(540, 960);
        host.AddScene("House views", _ => { });
        host.LoadFirstScene();
        var picture = new Texture2D(4, 2);
        picture.SetPixel(1, 1, Engine.Core.Color.White);
        byte[] png = picture.EncodeToPng();
        var ad = new TarvikLocalAd("0", "https://example.org/", 1, 1, 2, 2, 0.05f, png, png, "");
        ad.PreparePictures(host.Context.Pictures);
        int built = 0;
        // Made as the house-ad module makes them, so the Wi-Fi question goes the real way too: it only
        // reads the interface list that ReadNetworkInterfaces fetched.
        var banner = host.Scene.CreateObject("BannerAd").AddComponent<TarvikBanner>();
        banner.bannerAd = ad;
        banner.OnBannerLoaded += _ => built++;
        var interstitial = host.Scene.CreateObject("InterstitialAd").AddComponent<TarvikInterstitials>();
        interstitial.interstitialAd = ad;
        interstitial.OnIntShown += _ => built++;
        host.RunUntil(() => built == 2, maxFrames: 10_000, realTimeout: TimeSpan.FromSeconds(10));
        host.Step(30);
    }

    /// <summary>
    /// Saves a priority list into <paramref name="dataFolder"/> as the mediation saves its lists
    /// (serialised on the caller's thread, written on the store's worker) and reads it back, so the
    /// frame that saves the first list from the ad server does not load that code, nor start the
    /// worker. The folder is the caller's, to delete afterwards: the write is done when this returns.
    /// </summary>
    public static void SaveSampleList(string dataFolder)
    {
        var files = new FileManager(dataFolder, new Log(), writeInBackground: true);
        files.SaveObject(new List<ServedAd> { new(ModuleIds.TarvikAds, 1) }, LocalFiles.localBannerAd, LocalFolders.localFolder);
        // The read waits for the file's write.
        files.LoadObject(LocalFiles.localBannerAd, LocalFolders.localFolder);
    }

    /// <summary>
    /// Uses the desktop test SDKs' collections of value types once: such collections share no code with
    /// other instantiations and have none compiled ahead, so the frame that creates the network modules
    /// would compile it.
    /// </summary>
    public static void UseSdkCollections()
    {
        var queue = new DesktopAdQueue();
        queue.Post(static () => { }, 0, 0);
        queue.RunDue(1, 1, new Engine.Diagnostics.Log());
        // Shares its code with the AppLovin SDK's units by format and unit id, whose values are classes too.
        var units = new Dictionary<(DesktopMaxAdFormat, string), object> { [(DesktopMaxAdFormat.Interstitial, "unit")] = queue };
        units.TryGetValue((DesktopMaxAdFormat.Interstitial, "unit"), out _);
    }
}

/*
 * Runs the house-ad module through whole starts against a loopback server whose replies each test
 * sets by path, then checks the module's lists, the stored file and the log. A test first
 * registers its replies and then calls Run, which starts a new HouseRun on the test's one device
 * folder and drives it until idle; a later Run therefore begins with what the earlier one stored.
 * Replies stay in force until they are replaced, so a later stage sets only what changed. The
 * small builders at the end make the XML lists and the PNG pictures, and Fault turns a fault's
 * name into a bad reply.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Diagnostics;
using Engine.Net;
using Engine.Rendering;
using Ads.House;
using Ads.Tests.Platform;
using TarvikLocalFiles;

namespace Ads.Tests.House;

/// <summary>
/// The house-ad module against a server of the test's own that sends hostile lists and pictures:
/// the cache keeps what it had, stays within its bounds, and fetches again at the next start.
/// </summary>
public sealed class HostileHouseServerTests : IDisposable
{
    /// <summary>
    /// The banner list and the interstitial list are both requested from this path, told apart by a
    /// posted field, so one reply set here answers both.
    /// </summary>
    private const string ListPath = "AppAds/GetTarvikAds.php";
    /// <summary>
    /// The stall limit lies far below the request limit, so that a body that stops arriving ends
    /// its case after about 300 ms instead of 5 s.
    /// </summary>
    private static readonly HttpLimits ShortLimits = new() { RequestTimeout = TimeSpan.FromSeconds(5), BodyStallTimeout = TimeSpan.FromMilliseconds(300) };
    /// <summary>
    /// Old and new pictures differ by one row of pixels. The PNG header holds the height, so their
    /// bytes cannot be equal, and comparing bytes tells which version the cache holds.
    /// </summary>
    private static readonly byte[] OldBanner = Png(700, 100), OldFrames = Png(2100, 200), NewBanner = Png(700, 101), NewFrames = Png(2100, 201);
    private readonly LoopbackServer server = new();
    /// <summary>
    /// A second server on its own port, used as the target of redirects: one for a picture, which
    /// is followed, and one for a list, which is not.
    /// </summary>
    private readonly LoopbackServer elsewhere = new();
    private readonly TempFolder device = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so both servers and the device folder last
    /// for one case, however many starts it has.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        elsewhere.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Each name must match a case in Fault, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> PictureFaults => new()
    {
        "status 500", "stalled body", "more bytes than a picture may have", "more pixels than a texture holds", "redirect to a file address",
    };

    /// <summary>
    /// Three starts on one device folder: the first caches A at version 1, the second meets the bad
    /// pictures, the third finds them mended. Keeping version 1 with the old pictures is what lets
    /// the third start see that version 2 is still to be fetched.
    /// </summary>
    [Theory]
    [MemberData(nameof(PictureFaults))]
    public void A_changed_ad_whose_picture_fails_keeps_its_old_pictures_and_version_until_a_later_start_fetches_them(string fault)
    {
        server.Reply("pics/a1.png", 200, OldBanner);
        server.Reply("pics/a1f.png", 200, OldFrames);
        server.Reply(ListPath, 200, List(Ad("A", 1, "pics/a1.png", "pics/a1f.png")));
        Run();
        // FileInfo reads the file's details once and then holds them, so the time taken here stays
        // that of the first start until Refresh is called.
        var file = new FileInfo(Path.Combine(device.Path, LocalFolders.localFolder, LocalFiles.localBannerData));
        var firstWrite = file.LastWriteTimeUtc;

        // A new version of A and a new ad N, each with one bad picture.
        Fault("pics/a2.png", fault);
        Fault("pics/n.png", fault);
        // The frames of both ads arrive whole, so each ad has one good and one bad picture.
        // Neither may be taken by halves: A must not mix new frames with its old banner.
        server.Reply("pics/a2f.png", 200, NewFrames);
        server.Reply("pics/nf.png", 200, NewFrames);
        server.Reply(ListPath, 200, List(Ad("A", 2, "pics/a2.png", "pics/a2f.png"), Ad("N", 1, "pics/n.png", "pics/nf.png")));
        var failed = Run();

        // A falls back to its cached copy; N has none to fall back to and is left out, so exactly
        // one ad remains.
        var kept = Assert.Single(failed.Module.localBanners!);
        Assert.Equal(("A", 1), (kept.Ad_Id, kept.Ad_Version));
        Assert.Equal(OldBanner, kept.Ad_Banner);
        Assert.Equal(OldFrames, kept.Ad_Animated);
        // Without this the old time would be compared with itself and the check could not fail.
        file.Refresh();
        Assert.Equal(firstWrite, file.LastWriteTimeUtc);
        Assert.Contains(failed.Log.Messages(LogLevel.Warning), w => w == "House ad N: its pictures did not arrive; the cache keeps what it had.");
        Assert.Empty(failed.Log.Messages(LogLevel.Error));

        // The pictures are back, one of them by way of another server: the next start fetches both ads.
        elsewhere.Reply("pics/a2.png", 200, NewBanner);
        server.Redirect("pics/a2.png", 302, elsewhere.Url("pics/a2.png"));
        server.Reply("pics/n.png", 200, NewBanner);
        var mended = Run();

        Assert.Equal(new[] { ("A", 2), ("N", 1) }, mended.Module.localBanners!.Select(ad => (ad.Ad_Id, ad.Ad_Version)));
        Assert.All(mended.Module.localBanners!, ad =>
        {
            Assert.Equal(NewBanner, ad.Ad_Banner);
            Assert.Equal(NewFrames, ad.Ad_Animated);
        });
        // The file has to follow the memory here, since pictures were fetched; A now stands in it
        // at version 2 and N at version 1.
        var stored = Assert.IsType<List<TarvikLocalAd>>(mended.Stored(LocalFiles.localBannerData));
        Assert.Equal(new[] { 2, 1 }, stored.Select(ad => ad.Ad_Version));
    }

    /// <summary>
    /// Ads are taken in list order until the next would pass the bound. Each ad counts 2 + 2 = 4
    /// MB, so four make 16 MB, and Ad5 would bring the sum to 20 MB.
    /// </summary>
    [Fact]
    public void The_pictures_of_one_list_stay_within_the_cache_bound()
    {
        // Six ads of two 2 MB pictures each: 24 MB offered, room for four.
        var junk = new byte[2 * 1024 * 1024];
        var ads = new List<string>();
        for (int i = 1; i <= 6; i++)
        {
            server.Reply($"pics/{i}.png", 200, junk);
            server.Reply($"pics/{i}f.png", 200, junk);
            ads.Add(Ad("Ad" + i, 1, $"pics/{i}.png", $"pics/{i}f.png"));
        }
        server.Reply(ListPath, 200, List(ads.ToArray()));

        var run = Run();

        Assert.Equal(new[] { "Ad1", "Ad2", "Ad3", "Ad4" }, run.Module.localBanners!.Select(ad => ad.Ad_Id));
        // Equality shows that the bound is inclusive: the fourth ad fills it to the last byte and
        // is still accepted.
        Assert.Equal(PictureBounds.MaxListPictureBytes, run.Module.localBanners!.Sum(ad => ad.Ad_Banner!.LongLength + ad.Ad_Animated!.LongLength));
        // The 64 KB are room for the other fields. Pictures must be stored as raw bytes to pass,
        // because a text form such as base64 would add a third to their size.
        Assert.InRange(new FileInfo(run.StoredPath(LocalFiles.localBannerData)).Length, 0, PictureBounds.MaxListPictureBytes + 64 * 1024);
        Assert.Contains(run.Log.Messages(LogLevel.Warning), w => w.StartsWith("House ad Ad5: its pictures would take the cache past ", StringComparison.Ordinal));
    }

    [Fact]
    public void Catalogue_icons_over_the_bounds_are_refused_before_they_are_stored()
    {
        server.Reply("pics/good.png", 200, Png(128, 128));
        // One byte over the limit for a single picture, the smallest size that must be refused.
        server.Reply("pics/heavy.png", 200, new byte[PictureBounds.MaxPictureBytes + 1]);
        server.Reply("pics/vast.png", 200, HugePng());
        // Five icons of 3.5 MB each: the catalogue has room for four of them.
        server.Reply("pics/large.png", 200, new byte[7 * 512 * 1024]);
        // Range(4, 5) gives the ids 4 to 8. They share one address, yet each app's icon counts
        // towards the sum: four take 14 MB, and a fifth would make 17.5 MB.
        var large = Enumerable.Range(4, 5).Select(i => App(i.ToString(), "pics/large.png"));
        server.Reply("AppAds/GetTarvikApps.php", 200,
            "<TarvikApps>" + App("1", "pics/good.png") + App("2", "pics/heavy.png") + App("3", "pics/vast.png") + string.Concat(large) + "</TarvikApps>");

        var run = Run();

        // In id order: 1 is good, 2 too heavy, 3 too large in pixels, 4 to 7 fit and 8 is over the
        // sum. Unlike a house ad, an app whose icon is refused stays in the list, with a null
        // icon.
        Assert.Equal(new[] { true, false, false, true, true, true, true, false }, run.Module.localApps!.Select(app => app.appIcon is not null));
        Assert.InRange(run.Module.localApps!.Sum(app => app.appIcon?.LongLength ?? 0), 0, PictureBounds.MaxListPictureBytes);
        // The heavy one is cut off as it downloads, the vast one refused on its header.
        Assert.Contains(run.Log.Messages(LogLevel.Warning), w => w.StartsWith("Picture refused from pics/vast.png: 5000 x 5000 pixels", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name needs its own case in the test's switch, which sets the list reply.
    /// </summary>
    public static TheoryData<string> ListFaults => new() { "nested", "stalled body", "redirect to another port" };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void A_hostile_list_reply_changes_nothing_and_the_frames_go_on(string fault)
    {
        server.Reply("pics/a1.png", 200, OldBanner);
        server.Reply("pics/a1f.png", 200, OldFrames);
        string list = List(Ad("A", 1, "pics/a1.png", "pics/a1f.png"));
        // The other server offers a good list, so following the redirect would fill the module's
        // lists and show up among that server's requests.
        elsewhere.Reply(ListPath, 200, list);
        switch (fault)
        {
            case "nested":
                // Deep, yet short enough to reach the reader.
                server.Reply(ListPath, 200, AdServerRepliesTests.Nested("TarvikLocalAds", "TarvikLocalAd", 15_000, list));
                break;
            case "stalled body":
                server.Stall(ListPath);
                break;
            case "redirect to another port":
                server.Redirect(ListPath, 301, elsewhere.Url(ListPath));
                break;
        }

        // Built here and not through Run, because the frame counter has to be read after
        // construction and before the exchanges are driven.
        var run = new HouseRun(device.Path, server.Url(), limits: ShortLimits);
        int firstFrame = run.Host.Context.Time.FrameCount;
        run.RunUntilIdle();

        // The device folder starts empty and no list was accepted, so the lists are still null,
        // not empty.
        Assert.Null(run.Module.localBanners);
        Assert.Null(run.Module.localInterstitials);
        Assert.False(File.Exists(run.StoredPath(LocalFiles.localBannerData)));
        Assert.Empty(elsewhere.Requests);
        // Only the nested list is sure to arrive and be read, so only there is the reason after
        // the prefix checked as well.
        Assert.Contains(run.Log.Messages(LogLevel.Warning), w => w.StartsWith(fault == "nested" ? TarvikAdModule.BannerListWarning + "The house-ad list is not well-formed" : TarvikAdModule.BannerListWarning, StringComparison.Ordinal));
        // The counter must advance while the replies are awaited, which a module that blocked on
        // the network would not allow.
        Assert.True(run.Host.Context.Time.FrameCount - firstFrame >= 3, "the exchanges did not span frames");
    }

    /// <summary>
    /// Plays one start of the app. Calling it again is a restart on the same device folder and the
    /// same server.
    /// </summary>
    private HouseRun Run()
    {
        var run = new HouseRun(device.Path, server.Url(), limits: ShortLimits);
        run.RunUntilIdle();
        return run;
    }

    private void Fault(string path, string fault)
    {
        switch (fault)
        {
            case "status 500":
                server.Reply(path, 500, "broken");
                break;
            case "stalled body":
                server.Stall(path);
                break;
            case "more bytes than a picture may have":
                server.Reply(path, 200, new byte[PictureBounds.MaxPictureBytes + 1]);
                break;
            case "more pixels than a texture holds":
                server.Reply(path, 200, HugePng());
                break;
            case "redirect to a file address":
                server.Redirect(path, 302, "file:///etc/hostname");
                break;
            // A misspelt name stops the test here; otherwise the path would have no fault set and
            // the test would check something else.
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    private static string List(params string[] ads) => "<TarvikLocalAds>" + string.Concat(ads) + "</TarvikLocalAds>";

    /// <summary>
    /// The banner address ends up as Ad_Banner and the frames address, sent as Mobile_Location, as
    /// Ad_Animated. Values go into the XML unescaped, so callers must pass text without markup
    /// characters.
    /// </summary>
    private static string Ad(string id, int version, string banner, string frames) =>
        $"<TarvikLocalAd><Ad_ID>{id}</Ad_ID><Ad_Link>https://www.example.com/{id}</Ad_Link><Ad_Version>{version}</Ad_Version><Ad_Priority>1</Ad_Priority>"
        + $"<Ad_Width>700</Ad_Width><Ad_Height>100</Ad_Height><Banner_Delay>0.1</Banner_Delay><Banner_Location>{banner}</Banner_Location>"
        + $"<Mobile_Location>{frames}</Mobile_Location><WiFi_Location></WiFi_Location></TarvikLocalAd>";

    private static string App(string id, string icon) =>
        $"<TarvikApp><App_Ad_Id>{id}</App_Ad_Id><App_Id>com.example.app{id}</App_Id><App_Icon_Version>1</App_Icon_Version><App_Icon>{icon}</App_Icon></TarvikApp>";

    private static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPng();

    // A small PNG whose header claims 5000 x 5000 pixels, more than a texture may hold.
    private static byte[] HugePng()
    {
        // A PNG opens with an 8-byte signature and the 4-byte length and 4-byte type of its header
        // chunk, so the width lies at offset 16 and the height at 20, both big-endian. The pixel
        // data stay those of a 1 x 1 picture, which keeps the download small.
        var png = Png(1, 1);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 5000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 5000);
        return png;
    }
}

/*
 * Checks how the banner and interstitial caches are filled, merged and stored, by running the
 * module against the reference ad server with its sample catalogue. A test that needs an earlier
 * state first drives one HouseRun to idle on a temporary device folder, then starts a second on
 * the same folder with an edited catalogue or a faulty server. The second run reads the stored
 * caches when it is constructed, so the state before any request can be captured between
 * construction and RunUntilIdle. Expected values come from the catalogue being served, and Cache
 * and Fields let the same checks serve both kinds of ad.
 */
using System.Text.Json.Nodes;
using AdServer.Faults;
using Engine.Diagnostics;
using Ads.House;
using Ads.Views;
using Ads.Tests.Platform;
using TarvikLocalFiles;

namespace Ads.Tests.House;

/// <summary>
/// Memory and file may differ on purpose: a list that only drops or re-describes ads changes at
/// most the memory, and the file is rewritten only when a picture was fetched.
/// </summary>
public sealed class HouseCacheTests
{
    /// <summary>
    /// Per kind: the catalogue's list, the cache file and the ids behind the letters used in the
    /// test data. New is the id given to an ad that a test adds as a copy of C.
    /// </summary>
    private static readonly Dictionary<string, (string List, string File, string A, string B, string C, string New)> Kinds = new()
    {
        ["banners"] = (CatalogueEdits.Banners, LocalFiles.localBannerData, "1001", "1002", "1003", "1004"),
        ["interstitials"] = (CatalogueEdits.Interstitials, LocalFiles.localInterstitialData, "2001", "2002", "2003", "2004"),
    };

    [Theory]
    [InlineData("banners")]
    [InlineData("interstitials")]
    public async Task The_first_run_caches_every_listed_ad_with_both_pictures(string kind)
    {
        var (list, file, _, _, _, _) = Kinds[kind];
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();

        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(server.DataFolder, "catalogue.json")))![list]!.AsArray();
        var cached = Cache(run, kind)!;
        // Compares order as well as content. It also proves the counts equal, which the loop below
        // needs, because Zip stops silently at the shorter sequence.
        Assert.Equal(catalogue.Select(n => (string)n!["adId"]!), cached.Select(a => a.Ad_Id));
        foreach (var (ad, entry) in cached.Zip(catalogue))
        {
            Assert.Equal(((string)entry!["link"]!, (int)entry["version"]!, (int)entry["priority"]!, (int)entry["width"]!, (int)entry["height"]!, (float)entry["delay"]!),
                (ad.Ad_Link, ad.Ad_Version, ad.Ad_Priority, ad.Ad_Width, ad.Ad_Height, ad.Banner_Delay));
            Assert.Equal(server.Picture((string)entry["picture"]!), ad.Ad_Banner);
            Assert.Equal(server.Picture((string)entry["animated"]!), ad.Ad_Animated);
            // The Wi-Fi picture is kept as a path and not as bytes; an empty name stays empty and
            // gets no folder in front.
            Assert.Equal((string)entry["wifiPicture"]! == "" ? "" : "AppAds/Pictures/" + (string)entry["wifiPicture"]!, ad.WiFiAd);
        }
        var stored = Assert.IsType<List<TarvikLocalAd>>(run.Stored(file));
        Assert.Equal(cached.Select(Fields), stored.Select(Fields));
        // Fields holds only the lengths of the pictures, so the stored frames are compared byte
        // for byte here.
        Assert.Equal(cached.Select(a => a.Ad_Animated), stored.Select(a => a.Ad_Animated));
    }

    [Fact]
    public async Task A_cold_start_fetches_each_distinct_picture_once()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        // Showing a banner and an interstitial prepares the next of each, from the cache or afresh.
        run.Module.ShowBannerAd();
        run.Module.ShowInterstitialAd();
        // Waits until one of each ad is on display, the next of each is prepared and no request is
        // pending; counting sooner could miss a late second fetch.
        run.RunUntil(() => run.ObjectsWith<TarvikBanner>().Count == 1 && run.ObjectsWith<TarvikInterstitials>().Count == 1
            && run.Module.currentTarvikBanner is not null && run.Module.currentTarvikInterstitial is not null && run.Host.Context.Http.PendingCount == 0,
            "the next banner and interstitial were not prepared");

        var gets = run.Requests.PictureGets;
        // Keeps the next check from passing on an empty list.
        Assert.NotEmpty(gets);
        // The sorted paths equal the sorted distinct paths only if no path occurs twice.
        Assert.Equal(gets.Distinct().Order(), gets.Order());
    }

    /// <summary>
    /// In the third row C leaves the memory but stays in the file, as nothing was fetched and so
    /// nothing was written. In the fourth, A's new priority and link are ignored because its
    /// version is unchanged.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Changes => new()
    {
        // kind, edit, ids in memory, ids in the file, ads whose pictures were fetched
        { "banners", "A to version 2, C gone, New added", "A,B,New", "A,B,New", "A,New" },
        { "interstitials", "A to version 2, C gone, New added", "A,B,New", "A,B,New", "A,New" },
        { "banners", "C gone", "A,B", "A,B,C", "" },
        { "banners", "A gets a new priority and link, same version", "A,B,C", "A,B,C", "" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task The_cache_is_merged_by_id_and_version_and_stored_only_when_something_was_fetched(string kind, string edit, string inMemory, string inFile, string fetched)
    {
        var k = Kinds[kind];
        var names = new Dictionary<string, string> { ["A"] = k.A, ["B"] = k.B, ["C"] = k.C, ["New"] = k.New };
        // Turns letters into the ids of the kind: "A,New" becomes "1001,1004" for banners, and an
        // empty text stays empty.
        string Ids(string letters) => string.Join(",", letters.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(l => names[l]));
        using var device = new TempFolder();
        // Fills the device's cache from the unedited catalogue; this server is closed before the
        // edited one starts.
        await using (var before = await HouseAdServer.StartAsync())
            new HouseRun(device.Path, before.BaseAddress).RunUntilIdle();

        await using var server = await HouseAdServer.StartAsync(c =>
        {
            // This is the node inside the catalogue and not a copy, so the assignments below
            // change what is served.
            var a = CatalogueEdits.HouseAd(c, k.List, k.A);
            if (edit.StartsWith("A to version 2"))
            {
                a["version"] = 2;
                a["priority"] = 9;
                // A's new content is B's pictures, so the fetch shows in what the cache holds.
                a["picture"] = CatalogueEdits.HouseAd(c, k.List, k.B)["picture"]!.DeepClone();
                // Has to come before C is removed below, because the copy is taken from C and
                // looking up a missing ad throws.
                CatalogueEdits.AddCopy(c, k.List, k.C, k.New);
            }
            if (edit.StartsWith("A gets"))
            {
                a["priority"] = 9;
                a["link"] = "https://www.example.com/elsewhere";
            }
            // Two of the edits drop C, one of them in the middle of its text, hence Contains and
            // not StartsWith.
            if (edit.Contains("C gone"))
                CatalogueEdits.Remove(c, k.List, "adId", k.C);
        });
        var run = new HouseRun(device.Path, server.BaseAddress);
        // Taken before the run is driven, so it shows the cache as read from the file.
        var catalogueBefore = Cache(run, kind)!.Select(Fields).ToList();
        run.RunUntilIdle();

        var cached = Cache(run, kind)!;
        Assert.Equal(Ids(inMemory), string.Join(",", cached.Select(ad => ad.Ad_Id)));
        Assert.Equal(Ids(inFile), string.Join(",", Assert.IsType<List<TarvikLocalAd>>(run.Stored(k.File)).Select(ad => ad.Ad_Id)));

        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(server.DataFolder, "catalogue.json")))![k.List]!.AsArray();
        // Maps each id to the path of its still picture, in the form in which the requests are
        // recorded.
        var picturesOf = catalogue.ToDictionary(n => (string)n!["adId"]!, n => "AppAds/Pictures/" + (string)n!["picture"]!);
        var listPictures = run.Requests.PictureGets.ToHashSet();
        // B never changed, so its picture is never fetched, not even for the server's choice (B is cached).
        Assert.DoesNotContain("AppAds/Pictures/" + (string)catalogue.Single(n => (string)n!["adId"]! == k.B)!["animated"]!, listPictures);
        foreach (var id in Ids(fetched).Split(',', StringSplitOptions.RemoveEmptyEntries))
            Assert.Contains(picturesOf[id], listPictures);

        var adA = cached.Single(ad => ad.Ad_Id == k.A);
        if (fetched.Contains('A'))
        {
            // Version and priority change together: the new version is what lets the new priority
            // in.
            Assert.Equal((2, 9), (adA.Ad_Version, adA.Ad_Priority));
            Assert.Equal(server.Picture((string)CatalogueEdits.HouseAd(catalogue.Parent!.AsObject(), k.List, k.B)["picture"]!), adA.Ad_Banner);
        }
        else
        {
            // A new priority or link reaches the cache only with a new version.
            Assert.Equal(catalogueBefore.Single(f => f.Ad_Id == k.A), Fields(adA));
        }
    }

    /// <summary>
    /// Texts that AdServerFaults.Parse understands; the test treats "malformed" apart from the
    /// others.
    /// </summary>
    public static TheoryData<string> Faults => new() { "refuse", "status:503", "drop", "malformed" };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failed_list_leaves_cache_and_files_as_they_were_and_a_failed_choice_falls_back_to_the_cache(string fault)
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        new HouseRun(device.Path, server.BaseAddress).RunUntilIdle();
        var files = new[] { LocalFiles.localData, LocalFiles.localBannerData, LocalFiles.localInterstitialData };
        var written = files.Select(f => File.GetLastWriteTimeUtc(Path.Combine(device.Path, LocalFolders.localFolder, f))).ToArray();

        // Set only after the first run has filled the cache, so the faults meet the second run
        // alone.
        server.Server.Faults = AdServerFaults.Parse(fault);
        var run = new HouseRun(device.Path, server.BaseAddress);
        var banners = run.Module.localBanners!.Select(Fields).ToList();
        var interstitials = run.Module.localInterstitials!.Select(Fields).ToList();
        run.RunUntilIdle();

        Assert.Equal(banners, run.Module.localBanners!.Select(Fields));
        Assert.Equal(interstitials, run.Module.localInterstitials!.Select(Fields));
        // The five apps were read from the file of the first run, and the failed start must not
        // empty them.
        Assert.Equal(5, run.Module.localApps!.Count);
        Assert.Equal(written, files.Select(f => File.GetLastWriteTimeUtc(run.StoredPath(f))));
        Assert.Empty(run.Requests.PictureGets);
        var warnings = run.Log.Messages(LogLevel.Warning);
        // One warning has the banner-list prefix; in every case but "malformed" the other must
        // hold ERROR without that prefix.
        Assert.Equal(2, warnings.Count);
        Assert.StartsWith(TarvikAdModule.BannerListWarning, warnings.Single(w => w.StartsWith(TarvikAdModule.BannerListWarning, StringComparison.Ordinal)));

        if (fault == "malformed")
        {
            // A choice that cannot be read is no failure of the server: the prepared ad stays as it was.
            Assert.Null(run.Module.currentTarvikBanner);
            Assert.Null(run.Module.currentTarvikInterstitial);
        }
        else
        {
            Assert.Contains(warnings, w => w.Contains("ERROR", StringComparison.Ordinal) && !w.StartsWith(TarvikAdModule.BannerListWarning, StringComparison.Ordinal));
            // The fallback has to be an ad out of the cached list, which also rules out null.
            Assert.Contains(run.Module.currentTarvikBanner, run.Module.localBanners!);
            Assert.Contains(run.Module.currentTarvikInterstitial, run.Module.localInterstitials!);
        }
    }

    /// <summary>
    /// Any kind other than "banners" is taken as interstitials, so a misspelt kind is not caught
    /// here.
    /// </summary>
    private static List<TarvikLocalAd>? Cache(HouseRun run, string kind) => kind == "banners" ? run.Module.localBanners : run.Module.localInterstitials;

    /// <summary>
    /// A tuple compares by value, so two ads can be checked in one assertion. Pictures count by
    /// length only, with -1 for a missing one, so that null and an empty array stay distinct.
    /// </summary>
    private static (string Ad_Id, string Ad_Link, int Ad_Version, int Ad_Priority, int Ad_Width, int Ad_Height, float Banner_Delay, string WiFiAd, int Banner, int Animated) Fields(TarvikLocalAd ad) =>
        (ad.Ad_Id, ad.Ad_Link, ad.Ad_Version, ad.Ad_Priority, ad.Ad_Width, ad.Ad_Height, ad.Banner_Delay, ad.WiFiAd, ad.Ad_Banner?.Length ?? -1, ad.Ad_Animated?.Length ?? -1);
}

/*
 * Checks the start-up exchange for the app catalogue: the order of the requests, the merge of apps
 * and icons into memory and file, and what happens when the server or the settings fail. Most
 * tests drive a HouseRun to idle against the reference ad server and then compare the recorded
 * requests, the module's localApps and the stored file. Tests of a later start use two runs on one
 * device folder, the second reading what the first stored. Edits holds the catalogue changes made
 * between such runs, and CatalogueChanges pairs each with its expected result by the same text.
 */
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Engine.Hosting;
using Ads.House;
using Ads.Tests.Platform;
using TarvikDatabaseIds;
using TarvikLocalFiles;

namespace Ads.Tests.House;

public sealed class HouseCatalogueTests
{
    /// <summary>
    /// In the order of the app ids 1 to 5, which the zipped comparison and the expected request
    /// order rely on.
    /// </summary>
    private static readonly string[] Icons = { "starfarm_icon.png", "moonminer_icon.png", "rocketrace_icon.png", "pixelpets_icon.png", "deepdiver_icon.png" };

    [Fact]
    public async Task Start_up_merges_the_catalogue_with_its_icons_before_the_four_house_ad_requests_go_out()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();

        var sent = run.Requests.Requests;
        // The catalogue must be asked for first, since its reply names the icons to fetch.
        Assert.True(sent[0].IsPost("AppAds/GetTarvikApps.php"));
        Assert.Equal(new[] { ("App", "101"), ("Device", "Google"), ("List_Of_Apps", "") }, sent[0].Form.Select(f => (f.Key, f.Value)));
        // Requests 1 to 5 are the icons, one for each app and in catalogue order; with the
        // catalogue at 0, the house-ad requests therefore begin at 6.
        Assert.Equal(Icons.Select(i => ("GET", "AppAds/Pictures/" + i)), sent.Skip(1).Take(5).Select(r => (r.Method, r.Path)));
        // Both lists are asked for before either choice, each once per Ad_Type.
        Assert.Equal(
            new[] { ("AppAds/GetTarvikAds.php", "0"), ("AppAds/GetTarvikAds.php", "1"), ("AppAds/ServeTarvikAds.php", "0"), ("AppAds/ServeTarvikAds.php", "1") },
            sent.Skip(6).Take(4).Select(r => (r.Path, r.Field("Ad_Type"))));

        var apps = Assert.IsType<List<TarvikApps>>(run.Module.localApps);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, apps.Select(a => a.adId));
        Assert.Equal(new[] { 1, 2, 1, 3, 1 }, apps.Select(a => a.iconVersion));
        Assert.Equal("com.tarvik.moonminer", apps[1].appId);
        Assert.All(apps.Zip(Icons), pair => Assert.Equal(server.Picture(pair.Second), pair.First.appIcon));
        // Read back from the file and compared with the memory, icons included, so a field lost in
        // storing would show.
        var stored = Assert.IsType<List<TarvikApps>>(run.Stored(LocalFiles.localData));
        Assert.Equal(apps.Select(a => (a.adId, a.appId, a.iconVersion)), stored.Select(a => (a.adId, a.appId, a.iconVersion)));
        Assert.Equal(apps.Select(a => a.appIcon), stored.Select(a => a.appIcon));

        // Nothing is installed on this desktop, so the empty text equals the one held and is not stored.
        Assert.Equal("", run.Module.installedApps);
        Assert.False(File.Exists(run.StoredPath(LocalFiles.listOfInstalledApps)));
    }

    /// <summary>
    /// Write times are compared because a file rewritten with the same content would pass any check
    /// of its content.
    /// </summary>
    [Fact]
    public async Task A_second_run_against_an_unchanged_server_fetches_no_picture_and_rewrites_no_file()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        // This first run fills the device folder; the times below are taken only once it is idle.
        new HouseRun(device.Path, server.BaseAddress).RunUntilIdle();
        var files = new[] { LocalFiles.localData, LocalFiles.localBannerData, LocalFiles.localInterstitialData };
        var written = files.Select(f => File.GetLastWriteTimeUtc(Path.Combine(device.Path, LocalFolders.localFolder, f))).ToArray();

        var run = new HouseRun(device.Path, server.BaseAddress);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, run.Module.localApps!.Select(a => a.adId)); // read back at construction
        run.RunUntilIdle();

        // With every version unchanged, the stored pictures serve for the lists as well as for the
        // server's choices.
        Assert.Empty(run.Requests.PictureGets);
        Assert.Equal(5, run.Requests.Requests.Count); // the catalogue and the four house-ad requests
        Assert.Equal(written, files.Select(f => File.GetLastWriteTimeUtc(run.StoredPath(f))));
        Assert.NotNull(run.Module.currentTarvikBanner);
        Assert.Contains(run.Module.currentTarvikBanner, run.Module.localBanners!); // the server's choice, taken from the cache
    }

    // Edits of the server's catalogue between two runs, with the icons the second run fetches and the
    // apps it then holds in memory and in the file.
    private static readonly Dictionary<string, Action<JsonObject>> Edits = new()
    {
        ["app 2's icon version 2 -> 3, app 5 gone"] = c =>
        {
            // Only a changed icon version makes the second run fetch the icon again; the picture
            // itself stays the same file on the server.
            CatalogueEdits.App(c, "2")["iconVersion"] = 3;
            RemoveApp5(c);
        },
        ["app 5 gone, nothing else"] = RemoveApp5,
        ["app 1 under a new App_Id, same icon version"] = c =>
        {
            // The ads that promote app 1 are moved to its new id too, so that none is left naming
            // an app the catalogue no longer lists.
            CatalogueEdits.App(c, "1")["appId"] = "com.tarvik.starfarm2";
            CatalogueEdits.HouseAd(c, CatalogueEdits.Banners, "1001")["promotes"] = "com.tarvik.starfarm2";
            CatalogueEdits.HouseAd(c, CatalogueEdits.Interstitials, "2003")["promotes"] = "com.tarvik.starfarm2";
        },
    };

    /// <summary>
    /// In the second row app 5 leaves the memory but stays in the file: no icon was fetched, so the
    /// file was not written. In the first, the fetched icon causes a write, and app 5 goes from the
    /// file as well.
    /// </summary>
    public static TheoryData<string, string[], string, string> CatalogueChanges => new()
    {
        // edit, icons fetched, ids in memory, ids in the file
        { "app 2's icon version 2 -> 3, app 5 gone", new[] { "moonminer_icon.png" }, "1,2,3,4", "1,2,3,4" },
        { "app 5 gone, nothing else", Array.Empty<string>(), "1,2,3,4", "1,2,3,4,5" },
        { "app 1 under a new App_Id, same icon version", Array.Empty<string>(), "1,2,3,4,5", "1,2,3,4,5" },
    };

    [Theory]
    [MemberData(nameof(CatalogueChanges))]
    public async Task The_catalogue_is_merged_by_id_and_icon_version_and_stored_only_when_an_icon_was_fetched(string edit, string[] fetched, string inMemory, string inFile)
    {
        using var device = new TempFolder();
        // The first run stores all five apps from the unedited catalogue, and its server closes
        // before the edited one starts.
        await using (var before = await HouseAdServer.StartAsync())
            new HouseRun(device.Path, before.BaseAddress).RunUntilIdle();

        // The text is the key into Edits, so it must match letter for letter or the lookup throws.
        await using var server = await HouseAdServer.StartAsync(Edits[edit]);
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();

        // The run may also fetch house-ad pictures; the name's ending picks out the app icons.
        Assert.Equal(fetched.Select(i => "AppAds/Pictures/" + i), run.Requests.PictureGets.Where(p => p.EndsWith("_icon.png")));
        Assert.Equal(inMemory, string.Join(",", run.Module.localApps!.Select(a => a.adId)));
        var stored = Assert.IsType<List<TarvikApps>>(run.Stored(LocalFiles.localData));
        Assert.Equal(inFile, string.Join(",", stored.Select(a => a.adId)));
        var app2 = run.Module.localApps!.Single(a => a.adId == "2");
        Assert.Equal(server.Picture("moonminer_icon.png"), app2.appIcon);
        // Version 3 is expected only in the row that fetches an icon; in the others app 2 keeps
        // the 2 it was stored with.
        Assert.Equal(fetched.Length > 0 ? 3 : 2, app2.iconVersion);
        Assert.Equal("com.tarvik.starfarm", run.Module.localApps![0].appId); // an unchanged icon version changes nothing, not even the app id
    }

    /// <summary>
    /// A failed catalogue must not hold up what follows it: the start still goes through the
    /// house-ad requests and reports itself initialised.
    /// </summary>
    [Fact]
    public async Task An_unreachable_server_on_the_first_run_stores_nothing_and_the_house_ad_requests_still_go_out()
    {
        using var device = new TempFolder();
        using var refusing = new RefusingAddress();
        // The address ends in a slash, as the expected messages below join paths straight onto it.
        string dead = refusing.Url;
        var run = new HouseRun(device.Path, dead);
        run.RunUntilIdle();

        // Each of the five requests appears once, so none is repeated after it fails.
        Assert.Equal(
            new[] { "AppAds/GetTarvikApps.php", "AppAds/GetTarvikAds.php", "AppAds/GetTarvikAds.php", "AppAds/ServeTarvikAds.php", "AppAds/ServeTarvikAds.php" },
            run.Requests.Requests.Select(r => r.Path));
        // Null and not an empty list: nothing was stored before and nothing arrived.
        Assert.Null(run.Module.localApps);
        Assert.Equal("", run.Module.installedApps);
        // The folder itself must be missing, not just the files in it, so a failed first start
        // leaves no trace on the device.
        Assert.False(Directory.Exists(Path.Combine(device.Path, LocalFolders.localFolder)));
        Assert.Null(run.Module.localBanners);
        Assert.Null(run.Module.currentTarvikBanner);
        Assert.Null(run.Module.currentTarvikInterstitial);
        var warnings = run.Log.Messages(LogLevel.Warning);
        // A failed banner list has a heading line before the error, while the other list's warning
        // starts with the error itself.
        Assert.Contains(warnings, w => w.StartsWith("Download Local Banner Error\nERROR: Download failed from " + dead + "AppAds/GetTarvikAds.php\n", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("ERROR: Download failed from " + dead + "AppAds/GetTarvikAds.php\n", StringComparison.Ordinal));
        Assert.Contains(TarvikAdModule.InitilizedMessage, run.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Settings_without_the_device_s_app_id_stop_the_construction_before_anything_is_sent()
    {
        var host = new HeadlessHost();
        // The iOS id is filled in to show that only the id of the device in use counts: the module
        // is built for Google below, so the empty Android id stops it.
        host.Context.Resources.Register("TarvikAdSettings", """{ "AndroidAppId": "", "iOSAppId": "103" }""");
        host.AddScene("Game", scene => scene.CreateObject("MasterMind").AddComponent<RoutineRunner>());
        // The scene has to be loaded before the runner can be found in it.
        host.LoadFirstScene();
        var runner = host.Scene.Find("MasterMind")!.GetComponent<RoutineRunner>()!;

        var error = Assert.Throws<InvalidOperationException>(() => new TarvikAdModule(runner, null!, Device.Google, "http://127.0.0.1:9/"));

        // The message must name the device and the setting to fill in, both of which depend on the
        // device passed.
        Assert.StartsWith("TarvikAdModule ERROR 01: Tarvik Ads has not been correctly implemented for Google\nPlease Add the AndroidAppId in \"Tarvik Ads\" -> \"Tarvik Ads Settings\"\nOn the desktop: set \"AndroidAppId\"", error.Message);
        // No request is pending and no routine is running, so the settings are checked before the
        // constructor starts any work.
        Assert.Equal(0, host.Context.Http.PendingCount);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    /// <summary>
    /// Ad 2002 is pointed at app 1's id, so that no ad is left promoting the removed app. Two
    /// entries of Edits share this, each on a freshly read catalogue; a second call on the same one
    /// would throw, as app 5 would no longer be found.
    /// </summary>
    private static void RemoveApp5(JsonObject catalogue)
    {
        CatalogueEdits.Remove(catalogue, "makerApps", "appAdId", "5");
        CatalogueEdits.HouseAd(catalogue, CatalogueEdits.Interstitials, "2002")["promotes"] = "com.tarvik.starfarm";
    }
}

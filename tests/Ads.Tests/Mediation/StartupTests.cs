/*
 * Checks what happens between creating a facade and adsReady: the stored lists are loaded, the ad
 * server is asked for the banner, interstitial and reward lists in turn, good answers replace and
 * overwrite the stored ones, and the modules the lists name are created. Tests prepare the data
 * folder, settings, server or fault first, then call CreateFacade and WaitReady, and read the
 * lists, rig.Modules.Created and the "Enabling" log lines. A null list means none was ever
 * obtained and an empty one means it was obtained without usable entries; start-up treats the two
 * differently. The last two tests need no finished start-up.
 */
using AdServer.Faults;
using Engine.Diagnostics;
using Ads.Mediation;
using Ads.Platform.Storage;
using Ads.Tests.Platform;
using TarvikDatabaseIds;
using TarvikLocalFiles;

namespace Ads.Tests.Mediation;

public sealed class StartupTests : IAsyncLifetime
{
    private AdRig rig = null!;

    public async Task InitializeAsync() => rig = await AdRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// Builds a new manager on each access, so a read goes to the folder and not through the object
    /// the facade uses.
    /// </summary>
    private FileManager Store => new(rig.DataFolder, new Log());

    /// <summary>
    /// Takes a copy in log order at the moment of access, so read it only after start-up has ended.
    /// </summary>
    private IReadOnlyList<string> Enabling => rig.Host.Context.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Enabling ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Gives null when nothing could be loaded and also when the stored value is not a list of ads.
    /// </summary>
    private static List<ServedAd>? Stored(FileManager store, string file) => store.LoadObject(file, LocalFolders.localFolder) as List<ServedAd>;

    [Fact]
    public void Start_up_replaces_and_saves_the_three_lists_then_creates_the_modules_they_name_and_is_ready()
    {
        // Yesterday's interstitial list, to be replaced.
        Store.SaveObject(new List<ServedAd> { new("AppLovin", 9) }, LocalFiles.localIntersitialAd, LocalFolders.localFolder);

        var ads = rig.CreateFacade();
        // The supported modules are known as soon as the facade exists, while the lists and
        // modules need frames to run.
        Assert.False(ads.ads.adsReady);
        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, ads.ads.supportedAds);
        rig.WaitReady(ads.ads);

        var m = ads.ads;
        var sample = new List<ServedAd> { new("TarvikAds", 8), new("AdMob", 1), new("AppLovin", 1) };
        // The sample reward list gives the house ads weight 0, which is dropped.
        var reward = new List<ServedAd> { new("AdMob", 3), new("AppLovin", 2) };
        Assert.Equal(sample, m.localBannerType);
        Assert.Equal(sample, m.localInterstitialType);
        Assert.Equal(reward, m.localRewardType);
        var store = Store;
        Assert.Equal(sample, Stored(store, LocalFiles.localBannerAd));
        Assert.Equal(sample, Stored(store, LocalFiles.localIntersitialAd));
        Assert.Equal(reward, Stored(store, LocalFiles.localRewardAd));

        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, rig.Modules.Created);
        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, m.enabledAds);
        // One line per list entry, three plus three plus two, although Created holds each module
        // once. The log therefore counts entries, not creations.
        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin", "TarvikAds", "AdMob", "AppLovin", "AdMob", "AppLovin" }.Select(id => "Enabling " + id), Enabling);
        Assert.NotNull(m.tarvikAds);
        Assert.NotNull(m.adMobAds);
        Assert.NotNull(m.appLovinAds);
    }

    /// <summary>
    /// Wraps the module factory to note the frame of each creation, and uses the RunUntil condition
    /// as a probe that looks at the manager as the frames run.
    /// </summary>
    [Fact]
    public void The_start_up_creates_the_modules_one_a_frame_after_the_last_list_and_is_ready_with_the_last()
    {
        var ads = rig.CreateFacade();
        var m = ads.ads;
        var time = rig.Host.Context.Time;
        var made = new List<(string Id, int Frame)>();
        // Keep the real factory before replacing it; the wrapper would otherwise call itself.
        var create = m.moduleFactory;
        m.moduleFactory = id =>
        {
            made.Add((id, time.FrameCount));
            return create(id);
        };
        // -1 stands for "not seen yet" in both variables.
        int listsTaken = -1;
        int readyAt = -1;
        Assert.True(rig.Host.RunUntil(() =>
        {
            // The reward list is asked for last, so the first time it has entries marks the end of
            // the list phase.
            if (listsTaken < 0 && m.localRewardType is { Count: > 0 })
                listsTaken = time.FrameCount;
            if (m.adsReady)
                readyAt = time.FrameCount;
            return m.adsReady;
        }), "the manager's start-up did not finish");

        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, made.Select(x => x.Id));
        // Equal counts mean that no two modules share a frame.
        Assert.Equal(made.Count, made.Select(x => x.Frame).Distinct().Count());
        Assert.All(made, x => Assert.True(x.Frame > listsTaken, $"{x.Id} was created in the frame that took the last list"));
        // Readiness comes in the very frame of the last creation, with no idle frame after it.
        Assert.Equal(made[^1].Frame, readyAt);
        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin", "TarvikAds", "AdMob", "AppLovin", "AdMob", "AppLovin" }.Select(id => "Enabling " + id), Enabling);
    }

    /// <summary>
    /// The obstacle hits one file only, so the test can tell a failed save from a failed start-up:
    /// the list in memory is complete and the two other lists still reach the disk.
    /// </summary>
    [Fact]
    public void A_list_that_cannot_be_saved_still_serves_this_run_with_a_warning()
    {
        // A folder where the interstitial list's file belongs: that file cannot be written.
        Directory.CreateDirectory(Path.Combine(rig.DataFolder, LocalFolders.localFolder, LocalFiles.localIntersitialAd));

        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);

        var sample = new List<ServedAd> { new("TarvikAds", 8), new("AdMob", 1), new("AppLovin", 1) };
        Assert.Equal(sample, ads.ads.localInterstitialType);
        Assert.Equal(sample, Stored(Store, LocalFiles.localBannerAd));
        Assert.NotNull(Stored(Store, LocalFiles.localRewardAd));
        Assert.Contains(rig.Host.Context.Log.Messages(LogLevel.Warning), m => m.Contains(LocalFiles.localIntersitialAd, StringComparison.Ordinal));
        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, rig.Modules.Created);
    }

    /// <summary>
    /// A local server records the raw requests. It names only AdMob, while the request offers
    /// TarvikAds and AdMob, so the test also shows that being supported is not enough to be
    /// created.
    /// </summary>
    [Fact]
    public void The_three_lists_are_asked_for_one_after_the_other_with_the_app_and_the_supported_modules()
    {
        using var server = new LoopbackServer();
        server.Reply("AppAds/GetAds.php", 200, "<Ads><Ad><Priority>2</Priority><Type>AdMob</Type></Ad></Ads>");
        rig.UseHouseSettings(server: server.Url());
        rig.DisableOnAndroid("AppLovinSettings");

        var ads = rig.CreateFacade(installer: "com.amazon.venezia");
        rig.WaitReady(ads.ads);

        // The order of Ad_Type 0, 1, 2 is part of the check. The provider list is form-encoded, so
        // its comma arrives as %2C, and the disabled AppLovin is not offered.
        Assert.Equal(new[] { "App=102&Ad_Type=0&Ad_Provider=TarvikAds%2CAdMob", "App=102&Ad_Type=1&Ad_Provider=TarvikAds%2CAdMob", "App=102&Ad_Type=2&Ad_Provider=TarvikAds%2CAdMob" },
            server.Requests.Select(r => r.BodyText));
        Assert.All(server.Requests, r => Assert.Equal(("POST", "/AppAds/GetAds.php"), (r.Method, r.Path)));
        Assert.Equal(new[] { "AdMob" }, rig.Modules.Created);
    }

    /// <summary>
    /// Four ways for the refresh to fail: no connection, an unreadable answer, an error status and
    /// a connection cut off. The outcome has to be the same for each.
    /// </summary>
    public static TheoryData<string> Faults => new() { "refuse", "malformed", "status:503", "drop" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_refresh_keeps_the_lists_from_disk_and_creates_the_modules_they_name(string fault)
    {
        // AdMob comes first here, unlike in the supported order, so the creation order asserted
        // below can only come from this list.
        var interstitial = new List<ServedAd> { new("AdMob", 3), new("TarvikAds", 1) };
        Store.SaveObject(interstitial, LocalFiles.localIntersitialAd, LocalFolders.localFolder);
        rig.Server.Faults = AdServerFaults.Parse(fault);

        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);

        // Null and not empty: neither the disk nor the server supplied a banner list.
        Assert.Null(ads.ads.localBannerType);
        Assert.Equal(interstitial, ads.ads.localInterstitialType);
        Assert.Null(ads.ads.localRewardType);
        // The failed refresh must not overwrite the stored file either.
        Assert.Equal(interstitial, Stored(Store, LocalFiles.localIntersitialAd));
        Assert.Null(Stored(Store, LocalFiles.localBannerAd));
        Assert.Equal(new[] { "AdMob", "TarvikAds" }, rig.Modules.Created);
        Assert.Equal(new[] { "Enabling AdMob", "Enabling TarvikAds" }, Enabling);
    }

    /// <summary>
    /// A null entry would otherwise reach the code that reads its type and weight. The test follows
    /// the list from disk through module creation to a served interstitial, with no error logged on
    /// the way.
    /// </summary>
    [Fact]
    public void Empty_slots_in_a_stored_list_are_dropped_so_start_up_ends_ready_and_the_list_still_serves()
    {
        // The store keeps empty references in lists; a file of this shape is written by its format directly.
        Directory.CreateDirectory(Path.Combine(rig.DataFolder, LocalFolders.localFolder));
        using (var file = File.Create(Path.Combine(rig.DataFolder, LocalFolders.localFolder, LocalFiles.localIntersitialAd)))
            StoredValueFormat.Write(new List<ServedAd> { null!, new("AppLovin", 4), null! }, file);
        // Keeps the server from replacing the stored list, and later sends the interstitial choice
        // to that list.
        rig.Server.Faults = AdServerFaults.FailWithStatus(503);

        var ads = rig.CreateFacade(firstPage: rig.UpPage);
        rig.WaitReady(ads.ads);
        ads.ShowInterstitial();
        rig.Settle();

        Assert.Equal(new List<ServedAd> { new("AppLovin", 4) }, ads.ads.localInterstitialType);
        Assert.Equal(new[] { "AppLovin" }, rig.Modules.Created);
        Assert.Equal(new[] { "AppLovin.ShowInterstitialAd" }, rig.Modules.Journal);
        Assert.Empty(rig.Host.Context.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Two kinds of damage. The first row claims 200,000,000 entries in a file of 1025 bytes, so
    /// the count cannot be trusted as a size to reserve. The second has a harmless count of 0 but
    /// is one byte longer than MaxSmallFileBytes.
    /// </summary>
    [Theory]
    [InlineData(200_000_000, 1024)]
    [InlineData(0, StoredTypeLimits.MaxSmallFileBytes)]
    public void A_damaged_stored_list_reads_as_none_with_a_warning_and_start_up_still_ends_ready(int count, long length)
    {
        // A header, the count, then zeros (a sparse file) up to the length.
        Directory.CreateDirectory(Path.Combine(rig.DataFolder, LocalFolders.localFolder));
        using (var file = File.Create(Path.Combine(rig.DataFolder, LocalFolders.localFolder, LocalFiles.localBannerAd)))
        {
            // Eleven bytes: four letters, two single bytes, the stored type and a four-byte count.
            file.Write([.. "TVKS"u8, 1, 0, (byte)StoredType.ServedAdList, .. BitConverter.GetBytes(count)]);
            // The extra byte puts the second row just past the limit; a file of exactly the limit
            // would not test it.
            file.SetLength(length + 1);
        }
        rig.UseHouseSettings(server: rig.DeadAddress);

        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);

        Assert.Null(ads.ads.localBannerType);
        Assert.Contains(rig.Host.Context.Log.Messages(LogLevel.Warning), m => m.StartsWith("Stored file \"bannerAdType.dat\" could not be read", StringComparison.Ordinal));
        // The unreadable list counts as missing, so start-up falls back to the supported modules
        // as on a first run.
        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, rig.Modules.Created);
    }

    /// <summary>
    /// Nothing is stored and nothing can be fetched, so the three lists stay null and the supported
    /// modules are created in their own order.
    /// </summary>
    [Fact]
    public void A_first_run_offline_creates_every_supported_module_in_order()
    {
        rig.UseHouseSettings(server: rig.DeadAddress);

        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);

        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, rig.Modules.Created);
        Assert.Equal(new[] { "Enabling TarvikAds", "Enabling AdMob", "Enabling AppLovin" }, Enabling);
        Assert.Null(ads.ads.localBannerType);
    }

    [Fact]
    public void Lists_create_each_supported_module_once_log_every_entry_and_an_empty_list_creates_none()
    {
        using var server = new LoopbackServer();
        // Weight 0 is dropped, AppLovin is not supported here, AdMob comes twice.
        server.Reply("AppAds/GetAds.php", 200,
            "<Ads><Ad><Priority>0</Priority><Type>TarvikAds</Type></Ad><Ad><Priority>2</Priority><Type>AppLovin</Type></Ad>"
            + "<Ad><Priority>1</Priority><Type>AdMob</Type></Ad><Ad><Priority>4</Priority><Type>AdMob</Type></Ad></Ads>");
        rig.UseHouseSettings(server: server.Url());
        rig.DisableOnAndroid("AppLovinSettings");

        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);

        // Only the entry of weight 0 is removed. AppLovin stays in the list although this device
        // cannot create it, and the two AdMob entries are not merged.
        Assert.Equal(new List<ServedAd> { new("AppLovin", 2), new("AdMob", 1), new("AdMob", 4) }, ads.ads.localRewardType);
        Assert.Equal(new[] { "AdMob" }, rig.Modules.Created);
        Assert.Equal(new[] { "AdMob" }, ads.ads.enabledAds);
        // Three lists of three entries give nine lines, including those for the unsupported and
        // the repeated module.
        Assert.Equal(Enumerable.Repeat(new[] { "Enabling AppLovin", "Enabling AdMob", "Enabling AdMob" }, 3).SelectMany(x => x), Enabling);

        // Lists that exist but are empty: nothing is created at start.
        server.Reply("AppAds/GetAds.php", 200, "<Ads><Ad><Priority>0</Priority><Type>AdMob</Type></Ad></Ads>");
        // The module record belongs to the rig and is shared by both facades, so it is emptied
        // before the second start.
        rig.Modules.Created.Clear();
        var again = rig.CreateFacade();
        rig.WaitReady(again.ads);
        // An empty list is an answer, so nothing is created. With null lists, as on a first run
        // offline, the supported modules would be.
        Assert.Equal(new List<ServedAd>(), again.ads.localBannerType);
        Assert.Empty(rig.Modules.Created);
        Assert.Empty(again.ads.enabledAds);
    }

    /// <summary>
    /// One priority that is not a number rejects the whole answer, and the list from disk stays in
    /// use. The same reply serves the three requests, so the kept banner list alone decides what is
    /// created.
    /// </summary>
    [Fact]
    public void A_list_entry_without_a_number_keeps_the_list_and_start_up_still_ends_ready()
    {
        using var server = new LoopbackServer();
        server.Reply("AppAds/GetAds.php", 200, "<Ads><Ad><Priority>many</Priority><Type>AdMob</Type></Ad></Ads>");
        rig.UseHouseSettings(server: server.Url());
        var kept = new List<ServedAd> { new("AppLovin", 1) };
        Store.SaveObject(kept, LocalFiles.localBannerAd, LocalFolders.localFolder);

        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);

        Assert.Equal(kept, ads.ads.localBannerType);
        Assert.Equal(new[] { "AppLovin" }, rig.Modules.Created);
    }

    [Fact]
    public void A_development_build_with_an_Amazon_target_talks_to_the_development_server_as_Amazon()
    {
        using var devServer = new LoopbackServer();
        devServer.Reply("AppAds/GetAds.php", 200, "<Ads/>");
        // The ordinary server is unreachable, so a request that arrives can only have gone to the
        // development address.
        rig.UseHouseSettings(server: rig.DeadAddress, devServer: devServer.Url(), extra: "\"DevTarget\": \"Amazon\"");
        var ads = rig.CreateFacade();
        var handlers = new TarvikAdHandlers(ads, rig.Runner, Device.Development);

        // Built by hand because the device has to be Development. The manager turns it into Amazon
        // through DevTarget, which the assertion on currentDevice confirms.
        var manager = new TarvikAdManager(rig.Runner, Device.Development, handlers);
        rig.Wire(manager);
        rig.WaitReady(manager);

        Assert.Equal((Device.Amazon, AdRig.AmazonApp, devServer.Url()), (manager.currentDevice, manager.app, manager.serverLoc));
        Assert.Contains(devServer.Requests, r => r.BodyText == "App=102&Ad_Type=0&Ad_Provider=TarvikAds%2CAdMob%2CAppLovin");
    }

    /// <summary>
    /// The three records switch off one flag each: Amazon for the house ads, iOS for AdMob, Android
    /// for AppLovin. AppLovin is missing on Amazon too, although only its Android flag is false.
    /// Development itself supports nothing; it has to be turned into a real device first.
    /// </summary>
    [Theory]
    [InlineData(Device.Google, new[] { "TarvikAds", "AdMob" })]
    [InlineData(Device.Amazon, new[] { "AdMob" })]
    [InlineData(Device.Apple, new[] { "TarvikAds", "AppLovin" })]
    [InlineData(Device.Development, new string[0])]
    public void Supported_modules_follow_each_records_flag_for_the_device(Device device, string[] supported)
    {
        rig.UseHouseSettings(extra: "\"AmazonEnabled\": false");
        rig.Host.Context.Resources.Register("AdMobSettings", """{ "iOSEnabled": false }""");
        rig.Host.Context.Resources.Register("AppLovinSettings", """{ "AppLovinSDKKey": "key", "AndroidEnabled": false }""");

        var ads = rig.CreateFacade();

        Assert.Equal(supported, ads.ads.GetSupportedDevices(device));
    }

    /// <summary>
    /// Repeating the forced source releases it, while another one replaces it. In the third row
    /// TarvikAds gives way to AppLovin, and the second AppLovin returns the force to none.
    /// </summary>
    [Theory]
    [InlineData(new[] { AdSource.AdMob, AdSource.AdMob }, AdSource.none)]
    [InlineData(new[] { AdSource.AdMob, AdSource.AppLovin }, AdSource.AppLovin)]
    [InlineData(new[] { AdSource.TarvikAds, AdSource.AppLovin, AdSource.AppLovin }, AdSource.none)]
    public void ToggleAd_forces_a_source_and_the_same_source_again_releases_it(AdSource[] presses, AdSource forced)
    {
        var ads = rig.CreateFacade();
        foreach (var source in presses)
            ads.ToggleAdVender(source);
        Assert.Equal(forced, ads.ads.forceSource);
    }
}

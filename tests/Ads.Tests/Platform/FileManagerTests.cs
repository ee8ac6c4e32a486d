/*
 * Checks that FileManager stores and reloads the ad data, and that whatever it cannot read counts
 * as nothing. Tests save values through the store in a temporary folder, or write raw bytes to the
 * same path, and then load them again. A missing file gives null silently, while a damaged,
 * foreign or oversized one gives null with a warning in the shared log. Unsupported values and
 * names that are not plain throw ArgumentException instead. Callers get an untyped object back,
 * which is why some tests pass it on through TryCast.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Ads.House;
using Ads.Mediation;
using Ads.Platform.Storage;
using Ads.Platform.Web;
using TarvikLocalFiles;

namespace Ads.Tests.Platform;

public sealed class FileManagerTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly Log log = new();
    private readonly FileManager store;

    /// <summary>
    /// The log goes in here so that tests can check which reads gave a warning and which stayed
    /// silent.
    /// </summary>
    public FileManagerTests() => store = new FileManager(data.Path, log);

    private string AdFolder => Path.Combine(data.Path, LocalFolders.localFolder);

    /// <summary>
    /// Builds the path on disk without the store, so that tests can inspect or damage a file behind
    /// its back.
    /// </summary>
    private string PathOf(string file) => Path.Combine(AdFolder, file);

    public void Dispose() => data.Dispose();

    [Fact]
    public void First_run_loads_nothing_without_creating_the_folder_and_the_first_save_creates_it()
    {
        foreach (var file in new[] { LocalFiles.localData, LocalFiles.localBannerAd, LocalFiles.listOfInstalledApps, LocalFiles.localBannerData })
            Assert.Null(store.LoadObject(file, LocalFolders.localFolder));
        // Loading must not create the folder as a side effect; that is left to the first save.
        Assert.False(Directory.Exists(AdFolder));

        store.SaveObject("12,15", LocalFiles.listOfInstalledApps, LocalFolders.localFolder);

        // The literal name is deliberate: if the constant changed, data saved under the old name
        // would no longer be found.
        Assert.True(File.Exists(PathOf("installedApps.dat")));
        Assert.Equal("12,15", store.LoadObject(LocalFiles.listOfInstalledApps, LocalFolders.localFolder));
        // A file that does not exist yet is normal on a first run and gives no warning.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Three_entries_saved_over_five_read_back_as_exactly_the_three()
    {
        // The longer list is saved first, so leftover bytes or entries would show after the
        // shorter one replaces it. The shorter list holds the same entry twice, which must survive
        // in its place.
        var five = Enumerable.Range(1, 5).Select(i => new ServedAd("AdMob", i)).ToList();
        var three = new List<ServedAd> { new("AppLovin", 9), new("TarvikAds", 1), new("AppLovin", 9) };

        store.SaveObject(five, LocalFiles.localBannerAd, LocalFolders.localFolder);
        store.SaveObject(three, LocalFiles.localBannerAd, LocalFolders.localFolder);

        Assert.Equal(three, store.LoadObject(LocalFiles.localBannerAd, LocalFolders.localFolder));
    }

    [Fact]
    public void An_empty_list_reads_back_as_an_empty_list_not_as_nothing()
    {
        store.SaveObject(new List<ServedAd>(), LocalFiles.localRewardAd, LocalFolders.localFolder);

        TryCastMethod.TryCast<List<ServedAd>>(store.LoadObject(LocalFiles.localRewardAd, LocalFolders.localFolder), out var list);

        // An empty list and null mean different things: something was saved but has no entries,
        // against nothing readable at all.
        Assert.NotNull(list);
        Assert.Empty(list);
    }

    [Fact]
    public void House_ads_and_apps_keep_every_field_including_empty_pictures()
    {
        // The rows mix null, empty and filled pictures, a negative version and a non-ASCII link.
        // The delay 0.125 has an exact binary form, so it can be compared without a tolerance.
        var ads = new List<TarvikLocalAd>
        {
            new("7", "https://example.org/ä", -1, 3, 320, 50, 0.125f, new byte[] { 1, 2, 3 }, null, ""),
            new("8", "l", 5, 0, 0, 0, 0f, Array.Empty<byte>(), new byte[] { 9 }, "wifi"),
        };
        var apps = new List<TarvikApps> { new("1", "12", 2, null) { isInstalled = true }, new("2", "15", 0, new byte[] { 4, 5 }) };

        store.SaveObject(ads, LocalFiles.localBannerData, LocalFolders.localFolder);
        store.SaveObject(apps, LocalFiles.localData, LocalFolders.localFolder);
        var adsBack = Assert.IsType<List<TarvikLocalAd>>(store.LoadObject(LocalFiles.localBannerData, LocalFolders.localFolder));
        var appsBack = Assert.IsType<List<TarvikApps>>(store.LoadObject(LocalFiles.localData, LocalFolders.localFolder));

        Assert.Equal(ads.Select(Fields), adsBack.Select(Fields));
        Assert.Null(adsBack[0].Ad_Animated);
        // An empty picture must not come back as null, nor a null one as empty.
        Assert.Equal(Array.Empty<byte>(), adsBack[1].Ad_Banner);
        Assert.Equal(apps.Select(a => (a.adId, a.appId, a.iconVersion, Hex(a.appIcon), a.isInstalled)),
            appsBack.Select(a => (a.adId, a.appId, a.iconVersion, Hex(a.appIcon), a.isInstalled)));
    }

    [Fact]
    public void A_text_read_by_a_caller_that_expects_a_list_leaves_its_list_empty()
    {
        // The store keeps the type of what was saved and not what the file name suggests, so this
        // load gives a string and the cast to a list fails without an exception.
        store.SaveObject("12,15", LocalFiles.localBannerAd, LocalFolders.localFolder);

        bool cast = TryCastMethod.TryCast<List<ServedAd>>(store.LoadObject(LocalFiles.localBannerAd, LocalFolders.localFolder), out var list);

        Assert.False(cast);
        Assert.Null(list);
    }

    [Fact]
    public void A_truncated_file_reads_as_nothing_with_a_warning_at_every_cut()
    {
        var ads = new List<TarvikLocalAd> { new("7", "link", 1, 2, 3, 4, 0.5f, new byte[40], new byte[10], "w") };
        store.SaveObject(ads, LocalFiles.localBannerData, LocalFolders.localFolder);
        byte[] whole = File.ReadAllBytes(PathOf(LocalFiles.localBannerData));

        // Covers every cut from an empty file up to one byte short of the whole, so the end of the
        // data falls inside each field in turn.
        for (int length = 0; length < whole.Length; length++)
        {
            File.WriteAllBytes(PathOf(LocalFiles.localBannerData), whole[..length]);
            Assert.Null(store.LoadObject(LocalFiles.localBannerData, LocalFolders.localFolder));
        }
        // One warning for each cut, so no shortened file was passed over in silence.
        Assert.Equal(whole.Length, log.Messages(LogLevel.Warning).Count(m => m.Contains("\"localBannerAds.dat\" could not be read")));
    }

    /// <summary>
    /// The rows share a layout: the bytes TVKS, then 1 and 0 for the format, a type tag (1 for a
    /// text, 2 for a list here) and a four-byte length or count with the lowest byte first. So 00
    /// C2 EB 0B is 200,000,000 and FE FF FF FF is -2. List entries start with a byte that must be 0
    /// or 1, where 0 marks an empty slot. Each row breaks one rule, such as one byte too many after
    /// a text of length 1.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignFiles => new()
    {
        { "a JSON file", "{\"adType\":\"AdMob\"}"u8.ToArray() },
        { "a newer format", [.. "TVKS"u8, 2, 0, 1, 0, 0, 0, 0] },
        { "an unknown type tag", [.. "TVKS"u8, 1, 0, 99, 0, 0, 0, 0] },
        { "a text longer than the file", [.. "TVKS"u8, 1, 0, 1, 0xFF, 0xFF, 0xFF, 0x7F, 65] },
        { "a list longer than the file", [.. "TVKS"u8, 1, 0, 2, 0x00, 0x00, 0x00, 0x10] },
        { "a negative length", [.. "TVKS"u8, 1, 0, 1, 0xFE, 0xFF, 0xFF, 0xFF] },
        { "bytes after the value", [.. "TVKS"u8, 1, 0, 1, 1, 0, 0, 0, 65, 0] },
        { "text that is not UTF-8", [.. "TVKS"u8, 1, 0, 1, 1, 0, 0, 0, 0xC3] },
        { "a truth value other than 0 or 1", [.. "TVKS"u8, 1, 0, 2, 1, 0, 0, 0, 7] },
        { "a count of 200 million in a small file", [.. "TVKS"u8, 1, 0, 2, 0x00, 0xC2, 0xEB, 0x0B, .. new byte[64 * 1024]] },
        { "more entries than a list holds, each an empty slot", [.. "TVKS"u8, 1, 0, 2, .. BitConverter.GetBytes(StoredTypeLimits.MaxEntries + 1), .. new byte[StoredTypeLimits.MaxEntries + 1]] },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_foreign_or_corrupt_file_reads_as_nothing_with_a_warning(string what, byte[] content)
    {
        // No save has run, so the folder has to be made by hand.
        Directory.CreateDirectory(AdFolder);
        File.WriteAllBytes(PathOf(LocalFiles.localBannerAd), content);

        Assert.True(store.LoadObject(LocalFiles.localBannerAd, LocalFolders.localFolder) is null, what);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Stored file \"bannerAdType.dat\" could not be read"));
    }

    /// <summary>
    /// The limit depends on the stored type; the text and the served-ad list share the small one.
    /// </summary>
    public static IEnumerable<object[]> OversizedFiles => new TheoryData<StoredType, string, long>()
    {
        { StoredType.Text, LocalFiles.listOfInstalledApps, StoredTypeLimits.MaxSmallFileBytes },
        { StoredType.ServedAdList, LocalFiles.localBannerAd, StoredTypeLimits.MaxSmallFileBytes },
        { StoredType.TarvikAppsList, LocalFiles.localData, StoredTypeLimits.MaxCatalogueFileBytes },
        { StoredType.TarvikLocalAdList, LocalFiles.localInterstitialData, StoredTypeLimits.MaxHouseAdFileBytes },
    };

    [Theory]
    [MemberData(nameof(OversizedFiles))]
    internal void A_file_beyond_its_type_s_size_reads_as_nothing_with_a_warning_before_it_is_read(StoredType type, string file, long limit)
    {
        Directory.CreateDirectory(AdFolder);
        // A sparse file: a valid header, then zeros up to one byte past the limit.
        using (var stream = File.Create(PathOf(file)))
        {
            // The header is valid, so the size alone is the reason for the refusal.
            stream.Write([.. "TVKS"u8, 1, 0, (byte)type]);
            // Sets the length without writing the data, which keeps the test quick even for a
            // large limit. One byte over is the smallest size that must be refused.
            stream.SetLength(limit + 1);
        }

        Assert.Null(store.LoadObject(file, LocalFolders.localFolder));
        // Compares the whole message, so a refusal for any other reason would fail the test.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m == $"Stored file \"{file}\" could not be read and counts as empty: it is {limit + 1} bytes, more than the {limit} a stored {type} can take");
    }

    [Fact]
    public void A_list_of_as_many_entries_as_a_list_holds_reads_back_whole()
    {
        // Exactly MaxEntries must still load, while the foreign-file row with one more is refused.
        // The numbers run from 1 upwards, so a lost or moved entry would show.
        var many = Enumerable.Range(0, StoredTypeLimits.MaxEntries).Select(i => new ServedAd("AdMob", i + 1)).ToList();

        store.SaveObject(many, LocalFiles.localRewardAd, LocalFolders.localFolder);

        Assert.Equal(many, store.LoadObject(LocalFiles.localRewardAd, LocalFolders.localFolder));
        // No warning either, so a full list also stays within the size limit of its type.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_value_and_the_next_save_succeeds()
    {
        var old = new List<ServedAd> { new("AdMob", 3) };
        store.SaveObject(old, LocalFiles.localBannerAd, LocalFolders.localFolder);
        // What a crash before the rename leaves behind: a half-written temporary file beside the old one.
        byte[] next = File.ReadAllBytes(PathOf(LocalFiles.localBannerAd));
        // Half of a valid file stands in for an interrupted write. The suffix is the one
        // AtomicFile uses, so the next save meets this leftover at its own temporary path.
        File.WriteAllBytes(PathOf(LocalFiles.localBannerAd) + AtomicFile.TemporarySuffix, next[..(next.Length / 2)]);

        // Loading reads the real file only and ignores the temporary one beside it.
        Assert.Equal(old, store.LoadObject(LocalFiles.localBannerAd, LocalFolders.localFolder));

        var newer = new List<ServedAd> { new("AppLovin", 1) };
        store.SaveObject(newer, LocalFiles.localBannerAd, LocalFolders.localFolder);
        Assert.Equal(newer, store.LoadObject(LocalFiles.localBannerAd, LocalFolders.localFolder));
        // The save must cope with the leftover and leave no temporary file behind.
        Assert.False(File.Exists(PathOf(LocalFiles.localBannerAd) + AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void A_value_outside_the_stored_types_is_refused_and_the_old_file_stays()
    {
        store.SaveObject("old", LocalFiles.listOfInstalledApps, LocalFolders.localFolder);

        Assert.Throws<ArgumentException>(() => store.SaveObject(new Dictionary<string, int>(), LocalFiles.listOfInstalledApps, LocalFolders.localFolder));
        // The list's own type decides: a List<object> is refused even though its only entry could
        // be stored in a list of its proper type.
        Assert.Throws<ArgumentException>(() => store.SaveObject(new List<object> { new ServedAd("AdMob", 1) }, LocalFiles.listOfInstalledApps, LocalFolders.localFolder));

        // A refused save must leave the earlier value readable.
        Assert.Equal("old", store.LoadObject(LocalFiles.listOfInstalledApps, LocalFolders.localFolder));
    }

    [Fact]
    public void A_list_with_an_empty_entry_saves_and_reads_back_with_the_entry_empty()
    {
        var ad = new TarvikLocalAd("7", "https://example.test/app", 1, 2, 700, 100, 0.5f, new byte[] { 1, 2 }, null, "");
        // The null entry keeps its position, so the list comes back with two entries and not one.
        var ads = new List<TarvikLocalAd?> { ad, null };

        store.SaveObject(ads, LocalFiles.localBannerData, LocalFolders.localFolder);

        var back = Assert.IsAssignableFrom<IList<TarvikLocalAd?>>(store.LoadObject(LocalFiles.localBannerData, LocalFolders.localFolder));
        Assert.Equal(2, back.Count);
        Assert.Equal(Fields(ad), Fields(back[0]!));
        Assert.Null(back[1]);
    }

    /// <summary>
    /// A separator, a step up to the parent, a rooted folder and an empty name are refused alike,
    /// for saving and for loading, so a path cannot leave the data folder by its name.
    /// </summary>
    [Theory]
    [InlineData("../escape.dat", "TarvikAds")]
    [InlineData("sub/file.dat", "TarvikAds")]
    [InlineData("file.dat", "..")]
    [InlineData("file.dat", "/rooted")]
    [InlineData("", "TarvikAds")]
    public void A_name_that_is_not_a_plain_name_is_refused(string file, string folder)
    {
        Assert.Throws<ArgumentException>(() => store.SaveObject("x", file, folder));
        Assert.Throws<ArgumentException>(() => store.LoadObject(file, folder));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_kept()
    {
        // With null as the data folder, a save does nothing and does not throw, so callers need no
        // special case for it.
        var memoryless = new FileManager(null, log);

        memoryless.SaveObject("12", LocalFiles.listOfInstalledApps, LocalFolders.localFolder);

        Assert.Null(memoryless.LoadObject(LocalFiles.listOfInstalledApps, LocalFolders.localFolder));
    }

    /// <summary>
    /// Flattens an ad into a tuple that compares by value. The pictures go in as hex text, because
    /// arrays inside a tuple would compare by reference and differ after a reload.
    /// </summary>
    private static (string, string, int, int, int, int, float, string, string, string) Fields(TarvikLocalAd a) =>
        (a.Ad_Id, a.Ad_Link, a.Ad_Version, a.Ad_Priority, a.Ad_Width, a.Ad_Height, a.Banner_Delay, Hex(a.Ad_Banner), Hex(a.Ad_Animated), a.WiFiAd);

    /// <summary>
    /// Null gives "null" and an empty array gives an empty string, so the two cannot pass for each
    /// other in a comparison.
    /// </summary>
    private static string Hex(byte[]? bytes) => bytes is null ? "null" : Convert.ToHexString(bytes);
}

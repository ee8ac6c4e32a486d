/*
 * Saves lists through a FileManager in a temporary folder, reads them back with StoredLists.Load,
 * and checks which entries survive and which warnings reach the log. The store and the log belong
 * to one test case, since xUnit builds a new instance for each, so no file or warning carries
 * over. Ad() supplies a usable house ad, and the cases spoil chosen fields of it.
 */
using Engine.Diagnostics;
using Ads.House;
using Ads.Mediation;
using Ads.Platform.Storage;
using TarvikLocalFiles;

namespace Ads.Tests.Platform;

/// <summary>Stored entries are checked as the replies they came from: one that could not be shown is left out with a warning.</summary>
public sealed class StoredListsTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly Log log = new();
    private readonly FileManager store;

    /// <summary>
    /// The store is built here because a field initializer cannot refer to the instance fields data
    /// and log.
    /// </summary>
    public StoredListsTests() => store = new FileManager(data.Path, log);

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Pairs a bad entry with the words expected after "as its" in the warning. The first row has
    /// three faults at once but expects only the width, which pins the one that is reported.
    /// </summary>
    public static IEnumerable<object[]> UnusableHouseAds => new TheoryData<TarvikLocalAd, string>()
    {
        { Ad(delay: float.NaN, width: -700, height: 0), "Ad_Width is -700" },
        { Ad(height: 0), "Ad_Height is 0" },
        { Ad(delay: float.NaN), "Banner_Delay is NaN" },
        { Ad(delay: float.PositiveInfinity), "Banner_Delay is Infinity" },
        { Ad(delay: -1f), "Banner_Delay is -1" },
        { Ad(link: ""), "Ad_Link is empty" },
    };

    [Theory]
    [MemberData(nameof(UnusableHouseAds))]
    internal void A_stored_house_ad_that_could_not_be_shown_is_left_out_with_a_warning_naming_the_file_and_field(TarvikLocalAd bad, string fault)
    {
        // The usable entry has id 1001 and the bad one keeps the default 2001, so the result shows
        // that a bad neighbour does not take the good entry with it.
        store.SaveObject(new List<TarvikLocalAd> { Ad(id: "1001"), bad }, LocalFiles.localInterstitialData, LocalFolders.localFolder);

        var list = StoredLists.Load<TarvikLocalAd>(store, LocalFiles.localInterstitialData, LocalFolders.localFolder);

        Assert.Equal("1001", Assert.Single(list!).Ad_Id);
        Assert.Equal($"Stored file \"{LocalFiles.localInterstitialData}\": the entry \"2001\" is left out, as its {fault}.", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Stored_entries_with_empty_ids_are_left_out_of_every_list_with_a_warning()
    {
        store.SaveObject(new List<TarvikLocalAd> { Ad(id: "") }, LocalFiles.localBannerData, LocalFolders.localFolder);
        // An app needs both ids: the first entry fails on adId, "2" fails on appId, and only "3"
        // is left.
        store.SaveObject(new List<TarvikApps> { new("", "com.example", 1, null), new("2", "", 1, null), new("3", "com.example.three", 1, null) }, LocalFiles.localData, LocalFolders.localFolder);
        store.SaveObject(new List<ServedAd> { new("", 3), new("AdMob", 0), new("TarvikAds", 2) }, LocalFiles.localBannerAd, LocalFolders.localFolder);

        Assert.Empty(StoredLists.Load<TarvikLocalAd>(store, LocalFiles.localBannerData, LocalFolders.localFolder)!);
        Assert.Equal("3", Assert.Single(StoredLists.Load<TarvikApps>(store, LocalFiles.localData, LocalFolders.localFolder)!).adId);
        Assert.Equal("TarvikAds", Assert.Single(StoredLists.Load<ServedAd>(store, LocalFiles.localBannerAd, LocalFolders.localFolder)!).adType);
        // Compared as a sequence, so the warnings must follow the order of the three loads and,
        // within a file, the order of its entries.
        Assert.Equal(new[]
        {
            $"Stored file \"{LocalFiles.localBannerData}\": the entry \"\" is left out, as its Ad_ID is empty.",
            $"Stored file \"{LocalFiles.localData}\": the entry \"\" is left out, as its adId is empty.",
            $"Stored file \"{LocalFiles.localData}\": the entry \"2\" is left out, as its appId is empty.",
            $"Stored file \"{LocalFiles.localBannerAd}\": the entry \"\" is left out, as its adType is empty.",
            $"Stored file \"{LocalFiles.localBannerAd}\": the entry \"AdMob\" is left out, as its Priority is 0.",
        }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_stored_text_that_is_an_empty_reference_reads_as_empty_and_its_entry_is_left_out()
    {
        // Found by the fuzzer: a damaged file's -1 length in place of a module id threw out of the checks.
        store.SaveObject(new List<ServedAd> { new(null!, 3), new("AdMob", 1) }, LocalFiles.localBannerAd, LocalFolders.localFolder);
        // The last three arguments are null as well, yet the single warning expected for this
        // entry is about Ad_Link.
        store.SaveObject(new List<TarvikLocalAd> { new("1001", null!, 1, 1, 700, 100, 0.5f, null, null, null!) }, LocalFiles.localBannerData, LocalFolders.localFolder);

        Assert.Equal("AdMob", Assert.Single(StoredLists.Load<ServedAd>(store, LocalFiles.localBannerAd, LocalFolders.localFolder)!).adType);
        Assert.Empty(StoredLists.Load<TarvikLocalAd>(store, LocalFiles.localBannerData, LocalFolders.localFolder)!);
        Assert.Equal(new[]
        {
            $"Stored file \"{LocalFiles.localBannerAd}\": the entry \"\" is left out, as its adType is empty.",
            $"Stored file \"{LocalFiles.localBannerData}\": the entry \"1001\" is left out, as its Ad_Link is empty.",
        }, log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The defaults must stay loadable and the id must stay 2001, as the warning texts above name
    /// it.
    /// </summary>
    private static TarvikLocalAd Ad(string id = "2001", string link = "https://www.example.com/apps/starfarm", int width = 600, int height = 900, float delay = 0.5f) =>
        new(id, link, 1, 1, width, height, delay, [1], [2], "");
}

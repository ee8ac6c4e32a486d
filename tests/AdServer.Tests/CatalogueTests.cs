/*
 * Checks how a data folder becomes the catalogue the server runs on, by way of the loader alone
 * and of a started server. Tests that need a fault or a change work on a temporary copy of the
 * shipped samples, edit its catalogue.json as a JSON tree with a small path setter, write it back
 * and load it. The loader must then throw one exception naming the file and its faults. The last
 * tests serve edited folders over HTTP, and one of them changes the folder while the server is
 * running.
 */
using System.Text.Json.Nodes;
using AdServer.Catalogue;
using AdServer.Generator;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>Loading a data folder: the shipped samples, and faulty catalogues named with their fault.</summary>
public sealed class CatalogueTests
{
    /// <summary>
    /// The lists of relative paths are compared first, so a missing or surplus file shows up as
    /// such before any bytes are read. Changing the generator or the samples alone breaks this
    /// test; they have to change together.
    /// </summary>
    [Fact]
    public void The_generator_remakes_the_shipped_sample_data_byte_for_byte()
    {
        using var folder = new TempFolder();
        var written = SampleDataGenerator.Generate(folder.Path);

        var shipped = Directory.GetFiles(AdServerDefaults.SampleDataFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(AdServerDefaults.SampleDataFolder, f)).Order().ToList();
        Assert.Equal(shipped, written.Select(f => Path.GetRelativePath(folder.Path, f)).Order());
        Assert.All(shipped, file => Assert.True(
            File.ReadAllBytes(Path.Combine(folder.Path, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(AdServerDefaults.SampleDataFolder, file))),
            $"{file} differs from the generator's output"));
    }

    /// <summary>
    /// The part after "=" is read as JSON where it can be and as text where it cannot: 0 is a
    /// number, "101" in quotes is a string, and Windows becomes a string because it is not JSON.
    /// Nothing after "=" removes the property, as for iconVersion. The last row adds a misspelt
    /// property, which must be refused and not ignored.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // a change to the sample catalogue (JSON path = value), and a text the fault must show
        { "clientApps[0].device=Windows", "clientApps[0].device" },
        { "clientApps[1].appId=\"101\"", "clientApps[1].appId: \"101\" is listed twice" },
        { "makerApps[0].icon=missing.png", "makerApps[0].icon: picture file" },
        { "makerApps[1].icon=../catalogue.json", "makerApps[1].icon: \"../catalogue.json\" is not a plain picture file name" },
        { "makerApps[2].iconVersion=", "makerApps[2].iconVersion: a whole number is required" },
        { "makerApps[3].icon=http_pixelpets.png", "makerApps[3].icon: \"http_pixelpets.png\" contains \"http\"" },
        { "houseBanners[0].promotes=com.tarvik.nothing", "houseBanners[0].promotes" },
        { "houseBanners[1].adId=\"1001\"", "houseBanners[1].adId: \"1001\" is listed twice" },
        { "houseBanners[2].link=javascript:alert(1)", "houseBanners[2].link" },
        { "houseInterstitials[0].width=0", "houseInterstitials[0].width" },
        { "houseInterstitials[1].priority=-3", "houseInterstitials[1].priority" },
        { "houseInterstitials[2].adId=ERROR-7", "contains ERROR" },
        { "sourcePriorities[0].app=555", "sourcePriorities[0].app" },
        { "sourcePriorities[1].adType=Video", "sourcePriorities[1].adType" },
        { "sourcePriorities[2].weights[0].source=Unity", "sourcePriorities[2].weights[0].source" },
        { "houseBanners[0].priorty=5", "priorty" },
    };

    /// <summary>
    /// Makes one change per run to a fresh copy, so the fault found can come from that change
    /// alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_catalogue_is_refused_naming_the_file_and_the_fault(string change, string fault)
    {
        using var data = SampleCopy();
        var file = Path.Combine(data.Path, "catalogue.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        // Splits at the first "=", so a value may contain more of them.
        // "makerApps[2].iconVersion=" gives the path and an empty value.
        var (path, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        Set(root, path, value);
        File.WriteAllText(file, root.ToJsonString());

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(data.Path));
        // The file is compared whole with the path built above, and must also appear in the
        // message, which is what a person starting the server reads.
        Assert.Equal(file, error.File);
        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plants two faults in different lists, a zero width and a removed appId, and expects both in
    /// one exception, so loading must not stop at the first.
    /// </summary>
    [Fact]
    public void Every_fault_is_reported_at_once()
    {
        using var data = SampleCopy();
        var file = Path.Combine(data.Path, "catalogue.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        Set(root, "houseBanners[0].width", "0");
        Set(root, "makerApps[0].appId", "");
        File.WriteAllText(file, root.ToJsonString());

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(data.Path));
        Assert.Contains(error.Faults, f => f.StartsWith("houseBanners[0].width", StringComparison.Ordinal));
        Assert.Contains(error.Faults, f => f.StartsWith("makerApps[0].appId", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three stages of failure: text that is not JSON, JSON that holds no object, and an object
    /// that parses but lacks its required lists.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a valid catalogue document")]
    [InlineData("null", "empty")]
    [InlineData("{}", "clientApps")]
    public void A_catalogue_that_is_not_a_catalogue_document_is_refused(string text, string fault)
    {
        using var data = SampleCopy();
        File.WriteAllText(Path.Combine(data.Path, "catalogue.json"), text);
        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(data.Path));
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_catalogue_and_broken_pictures_are_refused()
    {
        using var empty = new TempFolder();
        Assert.Contains("file not found", Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(empty.Path)).Message, StringComparison.Ordinal);

        using var data = SampleCopy();
        // The file keeps its name and extension while its content is plain text, so the loader has
        // to look at the bytes to refuse it.
        File.WriteAllText(Path.Combine(data.Path, "pictures", "starfarm_banner.png"), "not a picture");
        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(data.Path));
        Assert.Contains("starfarm_banner.png\" is not a PNG or JPEG picture", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The exception must come out of the start itself. The catalogue still names the deleted
    /// picture, and the database gets a folder of its own so that the data folder holds no other
    /// difference.
    /// </summary>
    [Fact]
    public async Task The_server_refuses_to_start_on_a_faulty_catalogue()
    {
        using var data = SampleCopy();
        File.Delete(Path.Combine(data.Path, "pictures", "moonminer_icon.png"));
        using var db = new TempFolder();
        await Assert.ThrowsAsync<CatalogueException>(() =>
            ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DataFolder = data.Path, DatabasePath = db.File("r.db") }));
    }

    [Fact]
    public async Task Another_data_folder_replaces_the_sample_catalogue()
    {
        using var data = SampleCopy();
        var file = Path.Combine(data.Path, "catalogue.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        // The clone is needed because a JsonNode can have one parent only; putting the banner into
        // a second array while it still belongs to the first would throw.
        root["houseBanners"] = new JsonArray(root["houseBanners"]![0]!.DeepClone());
        // The inner quotes keep the id a string; without them 777 would be read as a number.
        Set(root, "houseBanners[0].adId", "\"777\"");
        File.WriteAllText(file, root.ToJsonString());
        await using var server = await RunningServer.StartAsync(data.Path);

        var reply = await server.PostXmlAsync("AppAds/GetTarvikAds.php", ("App", "101"), ("Ad_Type", "0"), ("Device", "Google"), ("List_Of_Apps", ""));
        Assert.Equal(["777"], reply.Descendants("TarvikLocalAd").Select(ad => ad.Child("Ad_ID")));
    }

    /// <summary>
    /// Takes one server through three states of the same file: the sample, a good change that must
    /// be taken up, and a faulty one that must leave the good change in force.
    /// </summary>
    [Fact]
    public async Task A_changed_data_folder_is_served_once_checked_and_a_faulty_change_is_refused_with_the_running_one_kept()
    {
        using var data = SampleCopy();
        var file = Path.Combine(data.Path, "catalogue.json");
        var sample = File.ReadAllText(file);
        await using var server = await RunningServer.StartAsync(data.Path, catalogueCheckInterval: TimeSpan.FromMilliseconds(50));
        // Asks the server anew at each call, so the ids are those of the catalogue being served at
        // that moment.
        async Task<List<string>> BannerIdsAsync() =>
            (await server.PostXmlAsync("AppAds/GetTarvikAds.php", ("App", "101"), ("Ad_Type", "0"), ("Device", "Google"), ("List_Of_Apps", "")))
                .Descendants("TarvikLocalAd").Select(ad => ad.Child("Ad_ID")).ToList();
        // The starting point: without it, a later 777 would not prove that a change had been taken
        // up while running.
        Assert.Equal(["1001", "1002", "1003"], await BannerIdsAsync());

        // A good change: one banner left, with a new id.
        var good = JsonNode.Parse(sample)!;
        good["houseBanners"] = new JsonArray(good["houseBanners"]![0]!.DeepClone());
        Set(good, "houseBanners[0].adId", "\"777\"");
        File.WriteAllText(file, good.ToJsonString());
        // The change is seen at a later check of the folder, not when the file is written, so the
        // reply is polled until it differs.
        await Eventually.HoldsAsync(async () => (await BannerIdsAsync()).SequenceEqual(["777"]), "the good change was never served");

        // A faulty change: the picture it names does not exist. It is refused and logged; 777 stays.
        var faulty = JsonNode.Parse(good.ToJsonString())!;
        // Built from the good change and not from the sample, so the missing picture is the one
        // thing that differs from what is being served.
        Set(faulty, "houseBanners[0].picture", "nowhere.png");
        File.WriteAllText(file, faulty.ToJsonString());
        // The ids stay the same when a change is refused, so the log line is the sign that the
        // faulty file has been looked at; checking for 777 sooner would prove nothing.
        await Eventually.HoldsAsync(() => Task.FromResult(server.Log.Lines.Any(l => l.Text.Contains("refused", StringComparison.Ordinal))), "the faulty change was never refused");
        // Single also fails if the refusal has been logged more than once by now, although the
        // faulty file stays in place and the folder is checked every 50 ms.
        var refusal = server.Log.Lines.Single(l => l.Text.Contains("refused", StringComparison.Ordinal));
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, refusal.Level);
        Assert.Contains("houseBanners[0].picture", refusal.Text, StringComparison.Ordinal);
        Assert.Equal(["777"], await BannerIdsAsync());
        // The kept catalogue must go on serving its pictures as well as its lists.
        using var picture = await server.Client.GetAsync("AppAds/Pictures/starfarm_banner.png");
        Assert.Equal(System.Net.HttpStatusCode.OK, picture.StatusCode);
    }

    /// <summary>
    /// Tries JSON first, so true, null and numbers keep their JSON meaning. To get a string that
    /// looks like one of them, the caller has to include the quotes.
    /// </summary>
    private static JsonNode? ParseOrText(string value)
    {
        try
        {
            return JsonNode.Parse(value);
        }
        catch (System.Text.Json.JsonException)
        {
            return JsonValue.Create(value);
        }
    }

    /// <summary>
    /// The caller owns the copy and disposes of it. Editing a copy keeps the shipped samples as
    /// they are for the other tests.
    /// </summary>
    private static TempFolder SampleCopy()
    {
        var folder = new TempFolder();
        PictureTests.CopyFolder(AdServerDefaults.SampleDataFolder, folder.Path);
        return folder;
    }

    // Sets "a[1].b" in a JSON tree to a JSON value (or, failing that, a text); an empty value removes the property.
    private static void Set(JsonNode root, string path, string value)
    {
        // Brackets become dots, so array indexes are parts like any other:
        // "sourcePriorities[2].weights[0].source" gives sourcePriorities, 2, weights, 0, source.
        var parts = path.Replace("[", ".").Replace("]", "").Split('.');
        var node = root;
        foreach (var part in parts[..^1])
        {
            // A part that reads as a number indexes an array and any other names a property. The
            // whole path up to the last part must exist already; nothing is created on the way.
            node = int.TryParse(part, out var index) ? node[index]! : node[part]!;
        }

        // The last part is always taken as a property name, so a path ending in an index such as
        // "a[1]" throws here.
        var obj = node.AsObject();
        if (value.Length == 0)
        {
            obj.Remove(parts[^1]);
        }
        else
        {
            // Replaces the property or adds it when absent, which is how a misspelt name gets into
            // the tree.
            obj[parts[^1]] = ParseOrText(value);
        }
    }
}

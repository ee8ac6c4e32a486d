/*
 * Plays the game's side of the protocol against a running server, so that a change on either side
 * which the other cannot read fails here. Each test builds a form with the client's request
 * builders, downloads the reply as a coroutine on a headless engine and passes it to the client's
 * readers. The helpers at the end carry that path: Run steps the engine until the routine is done,
 * Text and Picture give its result a type, and Document also parses it. The server must be up and
 * the scene loaded before any of them is used, which InitializeAsync sees to.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Ads.Mediation;
using Ads.Platform.Protocol;
using Ads.Platform.Web;
using TarvikDatabaseIds;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>
/// The game's own ad client against the reference server: requests built by the client's form
/// builders and sent by its download routines on the headless engine, replies read by its readers.
/// </summary>
public sealed class ClientProtocolTests : IAsyncLifetime
{
    private const string App = "101";
    private RunningServer? running;
    private HeadlessHost host = null!;
    private Component runner = null!;
    private Downloads downloads = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has a server and an engine of
    /// its own. The order matters: the downloads need the server's address and the host's HTTP
    /// context, and the runner can be found once the scene is loaded.
    /// </summary>
    public async Task InitializeAsync()
    {
        running = await RunningServer.StartAsync();
        host = new HeadlessHost();
        host.AddScene("Client", scene => scene.CreateObject("Runner").AddComponent<Runner>());
        host.LoadFirstScene();
        runner = host.Scene.Find("Runner")!.GetComponent<Runner>()!;
        downloads = new Downloads(host.Context.Http) { serverLoc = running.Server.BaseAddress.AbsoluteUri };
    }

    public async Task DisposeAsync()
    {
        if (running is not null)
            await running.DisposeAsync();
    }

    [Theory]
    [InlineData(AdType.Banner)]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.Reward)]
    public void Priority_lists_read_back_as_positive_weights_of_known_modules(AdType type)
    {
        // Document has already failed the test if the server refused, so a null here means a
        // well-formed document that the client could not use.
        var list = AdServerReplies.ReadPriorityList(Document("AppAds/GetAds.php", AdServerRequests.PriorityLists(App, type, ModuleIds.All)));

        Assert.NotNull(list);
        Assert.NotEmpty(list);
        Assert.All(list, entry =>
        {
            Assert.Contains(entry.adType, ModuleIds.All);
            Assert.True(entry.Priority > 0);
        });
    }

    /// <summary>
    /// Offers two modules only. The server may not answer with one the client did not say it has.
    /// </summary>
    [Fact]
    public void The_source_choice_names_one_of_the_modules_sent()
    {
        var offered = new[] { ModuleIds.AdMob, ModuleIds.AppLovin };
        var chosen = AdServerReplies.ReadServedAd(Document("AppAds/ServeAds.php", AdServerRequests.SourceChoice(App, AdType.Interstitial, offered)));

        Assert.Contains(chosen, offered);
    }

    [Fact]
    public void Catalogue_icons_download_and_decode()
    {
        var apps = AdServerReplies.ReadCatalogue(Document("AppAds/GetTarvikApps.php", AdServerRequests.AppCatalogue(App, "Google", "")));

        Assert.NotNull(apps);
        Assert.NotEmpty(apps);
        foreach (var app in apps)
        {
            // Icons are fetched from the location given in the reply, so this also checks that the
            // addresses the server hands out can be reached by the client.
            var icon = Picture(app.App_Icon);
            Assert.True(icon.Width > 1 && icon.Height > 1, $"icon of {app.App_Id} did not decode");
        }
    }

    /// <summary>
    /// The sizes are exact because the client's views cut the pictures at fixed places; artwork of
    /// another size has to fail here even though it downloads and decodes.
    /// </summary>
    [Theory]
    [InlineData(AdType.Banner, 700, 100, 2100, 200)]
    [InlineData(AdType.Interstitial, 700, 100, 1800, 1800)]
    public void House_ads_are_usable_and_their_pictures_have_the_sizes_the_views_cut(AdType type, int mainWidth, int mainHeight, int sheetWidth, int sheetHeight)
    {
        var ads = AdServerReplies.ReadHouseAdList(Document("AppAds/GetTarvikAds.php", AdServerRequests.HouseAdLists(App, type, "Google", "")));

        Assert.NotNull(ads);
        Assert.NotEmpty(ads);
        foreach (var ad in ads)
        {
            Assert.True(ad.IsUsable, $"ad {ad.Ad_ID} lacks a link or a picture");
            var main = Picture(ad.Banner_Location);
            var sheet = Picture(ad.Mobile_Location);
            Assert.Equal((mainWidth, mainHeight), (main.Width, main.Height));
            Assert.Equal((sheetWidth, sheetHeight), (sheet.Width, sheet.Height));
        }

        // Asks for a single ad with the same app, type and device as the list above, so the one
        // chosen must be among those listed.
        var choice = AdServerReplies.ReadHouseAdChoice(Document("AppAds/ServeTarvikAds.php", AdServerRequests.HouseAdChoice(App, type, "Google", "")));
        Assert.NotNull(choice);
        Assert.True(choice.IsUsable);
        Assert.Contains(ads, ad => ad.Ad_ID == choice.Ad_ID);
    }

    [Fact]
    public async Task A_report_sent_by_the_client_is_stored()
    {
        // The test compares with a count taken beforehand, so it asks for exactly one more report
        // and not for an empty store.
        long before = await running!.Server.GetReportCountAsync();

        var reply = Text(AdServerRequests.ReportPath, AdServerRequests.Report(App, AdSource.TarvikAds, AdType.Banner, AdAction.Shown, "7", null));

        // A failed download comes back as text with this prefix and not as an exception, so it has
        // to be looked for; the reply is shown when the check fails.
        Assert.False(reply.StartsWith(Downloads.DownloadFailed, StringComparison.Ordinal), reply);
        Assert.Equal(before + 1, await running.Server.GetReportCountAsync());
    }

    [Fact]
    public void An_unknown_app_is_refused_in_a_way_the_client_treats_as_failure()
    {
        // Uses Text because Document would fail the test on the very refusal that is expected
        // here.
        var reply = Text("AppAds/GetAds.php", AdServerRequests.PriorityLists("999", AdType.Banner, ModuleIds.All));

        Assert.True(AdServerReplies.IsFailure(reply));
    }

    /// <summary>
    /// Looks for a refusal before parsing, so a failing test shows the server's own words and not
    /// just that the reply was no document.
    /// </summary>
    private System.Xml.Linq.XDocument Document(string path, WebForm form)
    {
        var reply = Text(path, form);
        Assert.False(AdServerReplies.IsFailure(reply), reply);
        return AdServerReplies.TryReadDocument(reply) ?? throw new Xunit.Sdk.XunitException("reply is not a document: " + reply);
    }

    private string Text(string path, WebForm form) => Assert.IsType<string>(Run(downloads.DownloadString(path, form)));

    private Texture2D Picture(string location)
    {
        var bytes = Assert.IsType<byte[]>(Run(downloads.DownloadData(location)));
        return Texture2D.FromImageBytes(bytes);
    }

    /// <summary>
    /// Wrapping the routine starts it on the runner, but it moves on only while the host is
    /// stepped. The result is read after the coroutine is done; if the host gives up first, the
    /// test fails here and does not go on with an unfinished result.
    /// </summary>
    private object? Run(IEnumerator routine)
    {
        var data = new CoroutineWithData(runner, routine);
        Assert.True(host.RunUntil(() => data.coroutine.IsDone), "the request did not finish in time");
        return data.result;
    }

    /// <summary>
    /// Has no behaviour of its own: it is the component in the scene that the download coroutines
    /// run on.
    /// </summary>
    private sealed class Runner : Component
    {
    }
}

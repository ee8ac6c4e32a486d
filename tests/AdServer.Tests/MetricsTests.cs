/*
 * Drives one server through a fixed number of good, malformed and refused requests and two
 * catalogue changes, then compares its metrics page with those numbers. A second server runs idle
 * in the same process, and its page must show none of that traffic. The steps depend on their
 * order: the log is awaited after each catalogue write, and the page is scraped repeatedly until
 * the last reports are counted. ScrapeAsync fetches and parses the page for both servers.
 */
using System.Net;
using System.Text.Json.Nodes;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>The Prometheus scrape counts what a server did, and only that server, in a process with several.</summary>
public sealed class MetricsTests
{
    [Fact]
    public async Task A_known_mix_of_requests_is_counted_by_route_and_status_with_the_reports_stored_and_the_catalogue_reloads()
    {
        // The test rewrites catalogue.json, so it works on a copy and leaves the sample data as
        // other tests expect it.
        using var data = new TempFolder();
        PictureTests.CopyFolder(AdServerDefaults.SampleDataFolder, data.Path);
        // The short check interval makes the server notice a rewritten catalogue quickly, which
        // keeps the waits below brief.
        await using var server = await RunningServer.StartAsync(data.Path, catalogueCheckInterval: TimeSpan.FromMilliseconds(50));
        await using var bystander = await RunningServer.StartAsync();

        for (var i = 0; i < 3; i++)
        {
            await server.PostXmlAsync("AppAds/GetAds.php", ("App", "101"), ("Ad_Type", "0"), ("Ad_Provider", "TarvikAds,AdMob"));
        }

        for (var i = 0; i < 2; i++)
        {
            using var malformed = await server.PostAsync("AppAds/GetAds.php", ("App", "101"));
            Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        }

        for (var i = 0; i < 4; i++)
        {
            await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", 1, 0, 6, "counted"));
        }

        // A report of an app the catalogue does not know is answered, refused, and not stored.
        Assert.StartsWith("ERROR", await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("999", 1, 0, 6, "unknown")), StringComparison.Ordinal);

        // One good change of the catalogue, then a faulty one.
        var file = Path.Combine(data.Path, "catalogue.json");
        var catalogue = JsonNode.Parse(File.ReadAllText(file))!;
        catalogue["makerApps"]![0]!["name"] = "Star Farm Deluxe";
        File.WriteAllText(file, catalogue.ToJsonString());
        // The first change must be loaded before the second is written. Otherwise one check could
        // see just the faulty file, and the loaded count would stay at 0.
        await Eventually.HoldsAsync(() => Task.FromResult(server.Log.Lines.Any(l => l.Text.Contains("is reloaded", StringComparison.Ordinal))), "the change was never loaded");
        // The new name from the first change is still in the node, so the missing icon file is the
        // one new fault.
        catalogue["makerApps"]![0]!["icon"] = "nowhere.png";
        File.WriteAllText(file, catalogue.ToJsonString());
        await Eventually.HoldsAsync(() => Task.FromResult(server.Log.Lines.Any(l => l.Text.Contains("is refused", StringComparison.Ordinal))), "the fault was never refused");

        PrometheusText scrape = null!;
        // Reads whatever scrape holds at the time of the call, so it may be used only after the
        // first scrape is assigned.
        double Requests(string route, string status) => scrape.Sum("http_server_request_duration_seconds_count", ("http_route", route), ("http_response_status_code", status));
        // A request is counted once its answer is sent, a moment after the client reads it.
        await Eventually.HoldsAsync(async () =>
        {
            scrape = await ScrapeAsync(server);
            // Five answers have status 200: the four stored reports and the one for app 999, whose
            // refusal is in the text and not in the status.
            return Requests("/AppAds/Report.php", "200") == 5;
        }, "the reports were never all counted");

        Assert.Equal(3, Requests("/AppAds/GetAds.php", "200"));
        Assert.Equal(2, Requests("/AppAds/GetAds.php", "400"));
        Assert.Equal(4, scrape.Sum("adserver_reports_stored_total"));
        // Several reports may share a commit, so four reports can take anything from one commit to
        // four.
        Assert.InRange(scrape.Sum("adserver_reports_commit_duration_seconds_count", ("outcome", "committed")), 1, 4);
        // Presence is checked apart from the value, so the zero expected next is known to be a
        // reported depth and not a missing metric.
        Assert.True(scrape.Has("adserver_reports_queue_depth"));
        Assert.Equal(0, scrape.Sum("adserver_reports_queue_depth"));
        Assert.Equal(1, scrape.Sum("adserver_catalogue_reloads_total", ("outcome", "loaded")));
        Assert.Equal(1, scrape.Sum("adserver_catalogue_reloads_total", ("outcome", "refused")));

        // The other server in this process counted none of it.
        var other = await ScrapeAsync(bystander);
        Assert.Equal(0, other.Sum("http_server_request_duration_seconds_count", ("http_route", "/AppAds/GetAds.php")));
        Assert.Equal(0, other.Sum("adserver_reports_stored_total"));
    }

    private static async Task<PrometheusText> ScrapeAsync(RunningServer server)
    {
        using var response = await server.Client.GetAsync("metrics");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return new PrometheusText(await response.Content.ReadAsStringAsync());
    }
}

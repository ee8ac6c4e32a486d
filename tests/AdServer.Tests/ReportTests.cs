using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>Reports, in either store: stored one row each, counted in the summaries, shown safely on the statistics page.</summary>
public sealed class ReportTests
{
    private const string Script = "<script>alert('x')</script>";
    private const string Injection = "'); DROP TABLE reports; --";

    // app, source, type, action, id, message
    private static readonly (string, int, int, int, string, string)[] Posted =
    [
        ("101", 0, 0, 6, "1001", ""),
        ("101", 0, 0, 9, "1001", ""),
        ("101", 1, 1, 5, "no fill \"here\"", ""),
        ("102", -1, 1, 3, "", ""),
        ("102", 2, 2, 7, "", "coins"),
        ("103", 0, 1, 4, Script, Injection),
        ("103", 0, 1, 1, "2001", "ünïcödé ✓"),
    ];

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Every_report_is_one_row_with_its_six_fields_as_posted(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store: store);
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        await PostAllAsync(server);

        var rows = server.Store.ReadRows();
        Assert.Equal(Posted.Select(p => (p.Item1, (long)p.Item2, (long)p.Item3, (long)p.Item4, p.Item5, p.Item6)),
            rows.Select(r => (r.App, r.Source, r.Type, r.Action, r.Id, r.Message)));
        Assert.All(rows, r => Assert.InRange(r.ReceivedAt, before, DateTimeOffset.UtcNow.AddSeconds(1)));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Summary_json_counts_by_app_source_type_and_action(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store: store);
        await PostAllAsync(server);

        using var json = JsonDocument.Parse(await server.Client.GetStringAsync("stats.json"));
        var root = json.RootElement;
        Assert.Equal(Posted.Length, root.GetProperty("total").GetInt64());
        Assert.Equal(Expected(p => p.Item1), Counts(root, "byApp"));
        Assert.Equal(Expected(p => p.Item2.ToString(CultureInfo.InvariantCulture)), Counts(root, "bySource"));
        Assert.Equal(Expected(p => p.Item3.ToString(CultureInfo.InvariantCulture)), Counts(root, "byType"));
        Assert.Equal(Expected(p => p.Item4.ToString(CultureInfo.InvariantCulture)), Counts(root, "byAction"));
        Assert.Contains(root.GetProperty("latest").EnumerateArray(), e => e.GetProperty("adId").GetString() == Script);

        var summary = await server.Server.GetReportSummaryAsync();
        Assert.Equal(Posted.Length, summary.Total);
        Assert.Equal("AppLovin", summary.BySource.Single(c => c.Key == "2").Name);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Statistics_page_shows_the_counts_and_encodes_every_report_value(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store: store);
        await PostAllAsync(server);

        using var response = await server.Client.GetAsync("stats");
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        var html = await response.Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);

        var page = SafeXml.Parse(html, DtdProcessing.Ignore);
        XNamespace x = "http://www.w3.org/1999/xhtml";
        Assert.Equal(Posted.Length.ToString(CultureInfo.InvariantCulture), page.Descendants(x + "span").Single(s => (string?)s.Attribute("id") == "total").Value);
        Assert.Equal(Expected(p => p.Item1), TableCounts(page, x, "by-app"));
        Assert.Equal(Expected(p => p.Item2.ToString(CultureInfo.InvariantCulture)), TableCounts(page, x, "by-source"));
        Assert.Equal(Expected(p => p.Item3.ToString(CultureInfo.InvariantCulture)), TableCounts(page, x, "by-type"));
        Assert.Equal(Expected(p => p.Item4.ToString(CultureInfo.InvariantCulture)), TableCounts(page, x, "by-action"));

        // The hostile values come back as text, not as markup.
        var cells = page.Descendants(x + "td").Select(td => td.Value).ToList();
        Assert.Contains(Script, cells);
        Assert.Contains(Injection, cells);
        Assert.Contains("ünïcödé ✓", cells);
        Assert.Empty(page.Descendants(x + "script"));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Stopping_stores_every_report_that_was_accepted_and_a_restart_keeps_them(StoreKind store)
    {
        using var data = TestStore.Create(store);
        var database = data.Location;
        // Slow answers keep the posts in progress when the stop begins.
        var first = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = database, Faults = Faults.AdServerFaults.Slow(TimeSpan.FromMilliseconds(1500)) });
        using (var client = new HttpClient { BaseAddress = first.BaseAddress })
        {
            // Each post in progress at the stop is either answered 200 and stored, or fails.
            var posts = Enumerable.Range(0, 400).Select(async i =>
            {
                try
                {
                    using var response = await client.PostAsync("AppAds/Report.php", new FormUrlEncodedContent(
                        ReportRows.Form("101", 0, 0, 6, "id" + i).Select(f => KeyValuePair.Create(f.Name, f.Value))));
                    return response.IsSuccessStatusCode ? 1 : 0;
                }
                catch (HttpRequestException)
                {
                    return 0;
                }
            }).ToList();
            // The stop begins once posts are in progress at the server (the scrape counts itself as one).
            await Eventually.HoldsAsync(
                async () => new PrometheusText(await client.GetStringAsync("metrics")).Sum("http_server_active_requests") > 1,
                "no post reached the server");
            await first.StopAsync();
            var accepted = (await Task.WhenAll(posts)).Sum();
            Assert.True(accepted > 0, "no post was in progress at the stop");
            Assert.Equal(accepted, data.CountRows());
        }

        var stored = data.CountRows();
        await using var second = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = database });
        Assert.Equal(stored, await second.GetReportCountAsync());
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task A_report_that_cannot_be_stored_is_answered_500_and_logged_and_its_neighbours_are_stored(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store: store);
        server.Store.RefuseInsertsOf("unstorable");

        // Posted together, so that the faulty report is likely to share a batch with good ones.
        var ids = Enumerable.Range(0, 40).Select(i => i == 20 ? "unstorable" : "good-" + i).ToList();
        var answers = await Task.WhenAll(ids.Select(async id =>
        {
            using var response = await server.PostAsync("AppAds/Report.php", ReportRows.Form("101", 0, 0, 6, id));
            return (id, response.StatusCode);
        }));

        Assert.All(answers, a => Assert.Equal(a.id == "unstorable" ? System.Net.HttpStatusCode.InternalServerError : System.Net.HttpStatusCode.OK, a.StatusCode));
        Assert.Equal(ids.Where(id => id != "unstorable").Order(), server.Store.ReadRows().Select(r => r.Id).Order());
        var logged = Assert.Single(server.Log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error);
        Assert.Contains("answered 500", logged.Text, StringComparison.Ordinal);
        Assert.Contains("refused by the test", logged.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Two_servers_on_one_store_write_the_same_reports_and_each_shows_them_all(StoreKind store)
    {
        using var shared = TestStore.Create(store);
        // Started at the same moment on an empty store: both make sure of the table, neither fails for the other.
        var started = await Task.WhenAll(
            ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = shared.Location }),
            ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = shared.Location }));
        await using var first = started[0];
        await using var second = started[1];
        using var toFirst = new HttpClient { BaseAddress = first.BaseAddress };
        using var toSecond = new HttpClient { BaseAddress = second.BaseAddress };

        await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
        {
            using var response = await (i % 2 == 0 ? toFirst : toSecond).PostAsync("AppAds/Report.php", new FormUrlEncodedContent(
                ReportRows.Form("10" + (1 + (i % 3)), 0, i % 3, 1 + (i % 9), "both-" + i).Select(f => KeyValuePair.Create(f.Name, f.Value))));
            Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        }));

        Assert.Equal(60, shared.CountRows());
        foreach (var client in new[] { toFirst, toSecond })
        {
            using var json = JsonDocument.Parse(await client.GetStringAsync("stats.json"));
            Assert.Equal(60, json.RootElement.GetProperty("total").GetInt64());
            Assert.Equal(60, json.RootElement.GetProperty("hourly").GetProperty("series").EnumerateArray()
                .Sum(s => s.GetProperty("counts").EnumerateArray().Sum(c => c.GetInt64())));
        }
    }

    private static async Task PostAllAsync(RunningServer server)
    {
        foreach (var (app, source, type, action, id, message) in Posted)
        {
            var answer = await server.PostTextAsync("AppAds/Report.php", ReportRows.Form(app, source, type, action, id, message));
            Assert.DoesNotContain("ERROR", answer, StringComparison.Ordinal);
        }
    }

    private static Dictionary<string, long> Expected(Func<(string, int, int, int, string, string), string> key) =>
        Posted.GroupBy(key).ToDictionary(g => g.Key, g => (long)g.Count());

    private static Dictionary<string, long> Counts(JsonElement root, string property) =>
        root.GetProperty(property).EnumerateArray().ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("count").GetInt64());

    private static Dictionary<string, long> TableCounts(XDocument page, XNamespace x, string id) =>
        page.Descendants(x + "table").Single(t => (string?)t.Attribute("id") == id)
            .Elements(x + "tr").Skip(1)
            .Select(tr => tr.Elements(x + "td").Select(td => td.Value).ToList())
            .ToDictionary(cells => cells[0], cells => long.Parse(cells[2], CultureInfo.InvariantCulture));
}

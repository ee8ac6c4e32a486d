/*
 * Checks the numbers behind the dashboard and how they are drawn, from a small fixed set of
 * reports with known shares. PostedServerAsync starts a server and posts that set; the tests then
 * read stats.json as JSON or the stats page as XML and compare counts, shares, labels and bar
 * lengths. The JSON test can run against SQLite and PostgreSQL, so both stores have to give the
 * same figures. Further tests cover the steps of the count axis, the refusal of bad queries, and
 * filtered or empty spans.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>The dashboard's series, in either store: reports per hour by action and the delivery rates, in the JSON and as SVG.</summary>
public sealed class DashboardTests
{
    // source, type, action, how many: AdMob banners 3 loaded, 1 failed, 2 shown, 1 clicked; house interstitials 1 loaded, 1 shown.
    private static readonly (int Source, int Type, int Action, int Count)[] Posted =
    [
        (1, 0, 6, 3), (1, 0, 5, 1), (1, 0, 1, 2), (1, 0, 4, 1),
        (0, 1, 6, 1), (0, 1, 1, 1),
    ];

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task The_json_gives_this_hours_reports_by_action_and_the_shares_per_source_and_type(StoreKind store)
    {
        await using var server = await PostedServerAsync(store);

        using var response = await server.Client.GetAsync("stats.json");
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var hourly = json.RootElement.GetProperty("hourly");
        var hours = hourly.GetProperty("hours").GetInt32();
        var from = hourly.GetProperty("from").GetDateTimeOffset();
        Assert.Equal(7 * 24, hours);
        // The span ends with the current hour and starts 167 whole hours before it. At half past
        // ten the difference is thus 167.5 hours, and it lies between 167 and 168. The extra 0.1
        // allows for the hour turning between the request and this check.
        Assert.InRange(DateTimeOffset.UtcNow - from, TimeSpan.FromHours(7 * 24 - 1), TimeSpan.FromHours(7 * 24 + 0.1));
        var series = hourly.GetProperty("series").EnumerateArray().ToList();
        // The JSON lists all nine actions in order, including those with no reports, so a reader
        // can rely on their places. The page draws only the actions it has seen.
        Assert.Equal(Enumerable.Range(1, 9), series.Select(s => s.GetProperty("action").GetInt32()));
        foreach (var s in series)
        {
            var counts = s.GetProperty("counts").EnumerateArray().Select(c => c.GetInt64()).ToList();
            // One count per hour, with zeros for empty hours, so an index into the list stands for
            // an hour counted from the start.
            Assert.Equal(hours, counts.Count);
            // Everything was posted this hour (or, across an hour's turn, the one before).
            Assert.Equal(Posted.Where(p => p.Action == s.GetProperty("action").GetInt32()).Sum(p => p.Count), counts[^1] + counts[^2]);
            Assert.All(counts.Take(hours - 2), c => Assert.Equal(0, c));
        }

        var rates = json.RootElement.GetProperty("rates").EnumerateArray()
            .ToDictionary(r => (r.GetProperty("source").GetInt32(), r.GetProperty("type").GetInt32()));
        // Only pairs with reports get an entry: house interstitials (0, 1) and AdMob banners (1,
        // 0).
        Assert.Equal([(0, 1), (1, 0)], rates.Keys.Order());
        var admob = rates[(1, 0)];
        // Requests are loads plus failures: 3 + 1 = 4. Loaded is 3/4 = 0.75, shown is 2/4 = 0.5
        // and failed is 1/4 = 0.25, all as shares of the requests. Click-through is a share of the
        // shows instead: 1/2 = 0.5.
        Assert.Equal((4L, 0.75, 0.5, 0.5, 0.25), (admob.GetProperty("requests").GetInt64(), admob.GetProperty("loadedShare").GetDouble(),
            admob.GetProperty("shownShare").GetDouble(), admob.GetProperty("clickThrough").GetDouble(), admob.GetProperty("failedShare").GetDouble()));
        var house = rates[(0, 1)];
        // One load, one show and no click: the shown share is 1/1 and the click-through 0/1.
        Assert.Equal(("TarvikAds", "Interstitial", 1.0, 0.0), (house.GetProperty("sourceName").GetString(), house.GetProperty("typeName").GetString(),
            house.GetProperty("shownShare").GetDouble(), house.GetProperty("clickThrough").GetDouble()));
    }

    [Fact]
    public async Task The_page_draws_one_bar_group_per_action_seen_and_one_rate_row_per_source_and_type_under_the_strict_policy()
    {
        await using var server = await PostedServerAsync(StoreKind.Sqlite);

        using var response = await server.Client.GetAsync("stats");
        // The policy allows inline styles and nothing else, so the charts have to be plain SVG in
        // the page, without scripts or outside files.
        Assert.Equal("default-src 'none'; style-src 'unsafe-inline'", response.Headers.GetValues("Content-Security-Policy").Single());
        // The page is read as XML, so markup that is not well formed fails here already. The DTD
        // is ignored because a page's doctype would otherwise be able to stop the parser.
        var page = SafeXml.Parse(await response.Content.ReadAsStringAsync(), DtdProcessing.Ignore);
        XNamespace svg = "http://www.w3.org/2000/svg";
        var hourly = page.Descendants(svg + "svg").Single(e => (string?)e.Attribute("id") == "hourly-chart");
        var groups = hourly.Descendants(svg + "g").Where(g => (string?)g.Attribute("class") == "series").ToList();
        // The posted set has no action 2, 3, 7, 8 or 9, so these get no group; a group that is
        // drawn must hold at least one bar.
        Assert.Equal(["1", "4", "5", "6"], groups.Select(g => (string)g.Attribute("data-action")!).Order());
        Assert.All(groups, g => Assert.NotEmpty(g.Elements(svg + "rect")));
        // Each bar is titled "yyyy-MM-dd HH:00 UTC: N Loaded"; the loaded bars add up to the four loads.
        var loadedTitles = groups.Single(g => (string?)g.Attribute("data-action") == "6").Descendants(svg + "title").Select(t => t.Value).ToList();
        Assert.All(loadedTitles, t => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:00 UTC: \d+ Loaded$", t));
        // Split at the spaces, a title gives the date, the hour, "UTC:", the count and the name,
        // so index 3 is the count. The sum is 3 AdMob loads and 1 house load, even if the posts
        // fell into two hours.
        Assert.Equal(4, loadedTitles.Sum(t => int.Parse(t.Split(' ')[3], CultureInfo.InvariantCulture)));

        var rates = page.Descendants(svg + "svg").Single(e => (string?)e.Attribute("id") == "rates-chart");
        var admob = rates.Descendants(svg + "g").Single(g => (string?)g.Attribute("class") == "rates" && (string?)g.Attribute("data-source") == "1");
        // The order of the bars matters below, where the widths are compared by index: loaded,
        // shown, click-through, failed.
        Assert.Equal(["loaded 75 %", "shown 50 %", "click-through 50 %", "failed 25 %"],
            admob.Elements(svg + "g").Select(g => g.Element(svg + "text")!.Value));
        // Each row counts its requests under its title, one request said as one.
        Assert.Equal(["4 requests, 2 shown", "1 request, 1 shown"], rates.Descendants(svg + "g").Where(g => (string?)g.Attribute("class") == "rates")
            .Select(g => g.Elements(svg + "text").ElementAt(1).Value).OrderDescending(StringComparer.Ordinal));
        // The bars' lengths are in proportion to the shares.
        var widths = admob.Elements(svg + "g").Select(g => double.Parse((string)g.Element(svg + "rect")!.Attribute("width")!, CultureInfo.InvariantCulture)).ToList();
        // Loaded at 75 % is three times failed at 25 %, so a third of its width must match, to
        // three decimals. The two shares of 50 % must be equally long.
        Assert.Equal(widths[0] / 3, widths[3], 3);
        Assert.Equal(widths[1], widths[2], 3);
    }

    /// <summary>
    /// Starts a server on the given store and posts each tuple as many times as its count says,
    /// nine reports in all. The server is handed over running, so the caller has to dispose of it.
    /// </summary>
    private static async Task<RunningServer> PostedServerAsync(StoreKind store)
    {
        var server = await RunningServer.StartAsync(store: store);
        foreach (var (source, type, action, count) in Posted)
        {
            for (var i = 0; i < count; i++)
            {
                await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", source, type, action, "dash"));
            }
        }

        return server;
    }

    /// <summary>
    /// The top is the tallest count rounded up to a whole number of steps, and in these rows that
    /// is four or five steps. For 7, a step of 2 gives 8; for 120, a step of 25 gives 125. A
    /// tallest count of 1 still gets an axis up to 4, because a step is never below one whole
    /// report.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(4, 1, 4)]
    [InlineData(7, 2, 8)]
    [InlineData(10, 2, 10)]
    [InlineData(23, 5, 25)]
    [InlineData(50, 10, 50)]
    [InlineData(120, 25, 125)]
    [InlineData(1_234, 250, 1_250)]
    [InlineData(39_000, 10_000, 40_000)]
    public void The_count_axis_steps_in_whole_round_numbers_up_to_the_tallest_bar(long tallest, long step, long top)
    {
        Assert.Equal((step, top), AdServer.Reports.Dashboard.AxisTicks.For(tallest));
    }

    /// <summary>
    /// Each row breaks one rule: an unknown range, two ways of giving the span at once, an end
    /// before its start, a text that is no date, a span of 731 days against the limit of 400, and a
    /// source or type outside its numbers. The reason has to repeat the wrong value where there is
    /// one.
    /// </summary>
    [Theory]
    [InlineData("range=2d", "\"range\" is \"2d\", not one of 24h, 7d, 30d")]
    [InlineData("range=7d&from=2026-12-01", "give either \"range\" or \"from\" and \"to\", not both")]
    [InlineData("from=2026-12-10&to=2026-12-01", "\"to\" must be later than \"from\"")]
    [InlineData("from=yesterday", "\"from\" is \"yesterday\", not a date or time")]
    [InlineData("from=2024-01-01&to=2026-01-01", "longer than 400 days")]
    [InlineData("source=3", "\"source\" is \"3\", not a whole number from -1 to 2")]
    [InlineData("type=x", "\"type\" is \"x\", not a whole number from 0 to 2")]
    public async Task A_query_of_the_statistics_that_does_not_parse_is_a_400_saying_why(string query, string reason)
    {
        await using var server = await RunningServer.StartAsync();
        // The page, the JSON and the export must all refuse the query in the same way, so none of
        // them falls back to a default span.
        foreach (var page in new[] { "stats", "stats.json", "stats.csv" })
        {
            using var response = await server.Client.GetAsync(page + "?" + query);
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Contains(reason, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_past_span_and_a_filter_are_drawn_with_the_apps_catalogue_name_and_no_empty_rate_rows()
    {
        await using var server = await PostedServerAsync(StoreKind.Sqlite);
        // A report of no request, show or click (a hide of no source) leaves no rate row.
        await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", -1, 0, 2, "hidden"));

        var page = SafeXml.Parse(await server.Client.GetStringAsync("stats?range=24h&app=101"), DtdProcessing.Ignore);
        XNamespace svg = "http://www.w3.org/2000/svg";
        XNamespace html = "http://www.w3.org/1999/xhtml";
        // The rows per app have the class "rates" too, so only those with a data-source are taken.
        // The hide would have shown up as "-1 0".
        var rows = page.Descendants(svg + "g").Where(g => (string?)g.Attribute("class") == "rates" && g.Attribute("data-source") is not null).ToList();
        Assert.Equal(["0 1", "1 0"], rows.Select(g => $"{g.Attribute("data-source")!.Value} {g.Attribute("data-type")!.Value}").Order());
        var byApp = page.Descendants(html + "table").Single(t => (string?)t.Attribute("id") == "by-app");
        // The first row is the heading, and Single demands exactly one app after it. The hide
        // counts in the total though it has no rate row: 9 posted reports and 1 hide give 10.
        Assert.Equal(["101", "Invaders", "10"], byApp.Descendants(html + "tr").Skip(1).Single().Elements(html + "td").Select(td => td.Value));
        Assert.Contains(", app Invaders (101): ", page.Descendants(html + "p").First().Value, StringComparison.Ordinal);
        Assert.Contains("stats.csv?from=", (string)page.Descendants(html + "a").Single(a => (string?)a.Attribute("id") == "export").Attribute("href")!, StringComparison.Ordinal);

        // A fixed span that holds none of the reports just posted. It must give a page with a
        // total of 0 and a sentence saying so, not an error.
        var past = SafeXml.Parse(await server.Client.GetStringAsync("stats?from=2026-01-01&to=2026-01-02"), DtdProcessing.Ignore);
        Assert.Equal("0", past.Descendants(html + "span").Single(e => (string?)e.Attribute("id") == "total").Value);
        Assert.Contains("no reports in these hours", past.ToString(), StringComparison.Ordinal);
    }
}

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
        Assert.InRange(DateTimeOffset.UtcNow - from, TimeSpan.FromHours(7 * 24 - 1), TimeSpan.FromHours(7 * 24 + 0.1));
        var series = hourly.GetProperty("series").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(1, 9), series.Select(s => s.GetProperty("action").GetInt32()));
        foreach (var s in series)
        {
            var counts = s.GetProperty("counts").EnumerateArray().Select(c => c.GetInt64()).ToList();
            Assert.Equal(hours, counts.Count);
            // Everything was posted this hour (or, across an hour's turn, the one before).
            Assert.Equal(Posted.Where(p => p.Action == s.GetProperty("action").GetInt32()).Sum(p => p.Count), counts[^1] + counts[^2]);
            Assert.All(counts.Take(hours - 2), c => Assert.Equal(0, c));
        }

        var rates = json.RootElement.GetProperty("rates").EnumerateArray()
            .ToDictionary(r => (r.GetProperty("source").GetInt32(), r.GetProperty("type").GetInt32()));
        Assert.Equal([(0, 1), (1, 0)], rates.Keys.Order());
        var admob = rates[(1, 0)];
        Assert.Equal((4L, 0.75, 0.5, 0.5, 0.25), (admob.GetProperty("requests").GetInt64(), admob.GetProperty("loadedShare").GetDouble(),
            admob.GetProperty("shownShare").GetDouble(), admob.GetProperty("clickThrough").GetDouble(), admob.GetProperty("failedShare").GetDouble()));
        var house = rates[(0, 1)];
        Assert.Equal(("TarvikAds", "Interstitial", 1.0, 0.0), (house.GetProperty("sourceName").GetString(), house.GetProperty("typeName").GetString(),
            house.GetProperty("shownShare").GetDouble(), house.GetProperty("clickThrough").GetDouble()));
    }

    [Fact]
    public async Task The_page_draws_one_bar_group_per_action_seen_and_one_rate_row_per_source_and_type_under_the_strict_policy()
    {
        await using var server = await PostedServerAsync(StoreKind.Sqlite);

        using var response = await server.Client.GetAsync("stats");
        Assert.Equal("default-src 'none'; style-src 'unsafe-inline'", response.Headers.GetValues("Content-Security-Policy").Single());
        var page = SafeXml.Parse(await response.Content.ReadAsStringAsync(), DtdProcessing.Ignore);
        XNamespace svg = "http://www.w3.org/2000/svg";
        var hourly = page.Descendants(svg + "svg").Single(e => (string?)e.Attribute("id") == "hourly-chart");
        var groups = hourly.Descendants(svg + "g").Where(g => (string?)g.Attribute("class") == "series").ToList();
        Assert.Equal(["1", "4", "5", "6"], groups.Select(g => (string)g.Attribute("data-action")!).Order());
        Assert.All(groups, g => Assert.NotEmpty(g.Elements(svg + "rect")));
        // Each bar is titled "yyyy-MM-dd HH:00 UTC: N Loaded"; the loaded bars add up to the four loads.
        var loadedTitles = groups.Single(g => (string?)g.Attribute("data-action") == "6").Descendants(svg + "title").Select(t => t.Value).ToList();
        Assert.All(loadedTitles, t => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:00 UTC: \d+ Loaded$", t));
        Assert.Equal(4, loadedTitles.Sum(t => int.Parse(t.Split(' ')[3], CultureInfo.InvariantCulture)));

        var rates = page.Descendants(svg + "svg").Single(e => (string?)e.Attribute("id") == "rates-chart");
        var admob = rates.Descendants(svg + "g").Single(g => (string?)g.Attribute("class") == "rates" && (string?)g.Attribute("data-source") == "1");
        Assert.Equal(["loaded 75 %", "shown 50 %", "click-through 50 %", "failed 25 %"],
            admob.Elements(svg + "g").Select(g => g.Element(svg + "text")!.Value));
        // The bars' lengths are in proportion to the shares.
        var widths = admob.Elements(svg + "g").Select(g => double.Parse((string)g.Element(svg + "rect")!.Attribute("width")!, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(widths[0] / 3, widths[3], 3);
        Assert.Equal(widths[1], widths[2], 3);
    }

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
}

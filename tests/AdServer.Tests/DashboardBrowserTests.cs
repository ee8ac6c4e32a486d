/*
 * Loads the dashboard of a running server in headless Chromium and checks the resulting DOM, the
 * browser's log and a screenshot. One test posts a small mix of reports over HTTP, two of whose
 * texts try to inject markup. The other fills a SQLite database with a million reports in the old
 * format, starts the server on it and waits until the hourly counts are filled in. Both then dump
 * the DOM, search the log for policy refusals, and save a picture whose size is read back from the
 * PNG header.
 */
using System.Text.RegularExpressions;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>The dashboard as a real browser shows it: charts drawn, hostile report texts shown as text, nothing refused by the page's policy.</summary>
public sealed class DashboardBrowserTests
{
    private const string HostileId = "<script>alert(1)</script>";
    /// <summary>
    /// The quotes and the ampersand are there to break out of an attribute or an entity, where the
    /// angle brackets alone would not.
    /// </summary>
    private const string HostileMessage = "<img src=x onerror=alert(2)>\"'&";

    [BrowserFact]
    public async Task Chromium_draws_the_charts_shows_hostile_texts_encoded_and_refuses_nothing()
    {
        await using var server = await RunningServer.StartAsync();
        // A day's mix of events: requests that load or fail, shows, clicks and closes, for house ads and AdMob.
        (int Source, int Type, int Action, int Count)[] events =
        [
            (0, 0, 6, 12), (0, 0, 1, 10), (0, 0, 4, 3), (0, 0, 5, 2),
            (0, 1, 6, 6), (0, 1, 1, 5), (0, 1, 3, 5), (0, 1, 4, 1),
            (1, 0, 6, 8), (1, 0, 5, 4), (1, 0, 1, 7), (1, 0, 4, 1),
            (2, 2, 6, 3), (2, 2, 7, 2), (2, 2, 5, 1),
        ];
        // Each tuple becomes that many single posts, 70 in all, so the charts are built from
        // reports that came in the way a game sends them.
        foreach (var (source, type, action, count) in events)
        {
            for (var i = 0; i < count; i++)
            {
                await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", source, type, action, "ad-" + i));
            }
        }

        // Sent for a second app but with a source, type and action already in the mix. It adds an
        // app's row, but no new series and no new source row.
        await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("102", 0, 0, 4, HostileId, HostileMessage));
        var page = new Uri(server.Server.BaseAddress, "stats");

        var (dom, log) = await HeadlessChromium.DumpDomAsync(page);
        // Chromium names the policy in its log when it blocks something, so the absence of the
        // phrase shows that the page needs nothing its own policy forbids.
        Assert.DoesNotContain("Content Security Policy", log, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("<svg xmlns=\"http://www.w3.org/2000/svg\" id=\"hourly-chart\"", dom, StringComparison.Ordinal);
        Assert.Contains("<svg xmlns=\"http://www.w3.org/2000/svg\" id=\"rates-chart\"", dom, StringComparison.Ordinal);
        var series = Regex.Matches(dom, "<g class=\"series\" data-action=\"(\\d)\">").Select(m => m.Groups[1].Value).Order();
        Assert.Equal(["1", "3", "4", "5", "6", "7"], series);
        // Four rows for the source and type pairs posted, (0,0), (0,1), (1,0) and (2,2), and on
        // the next line two for the apps 101 and 102.
        Assert.Equal(4, Regex.Count(dom, "<g class=\"rates\" data-source="));
        Assert.Equal(2, Regex.Count(dom, "<g class=\"rates\" data-app="));
        Assert.True(Regex.Count(dom, "<rect ") > 30, "the charts have too few bars");

        // The hostile texts are text in the DOM: encoded when serialised, and no script or image element was made of them.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", dom, StringComparison.Ordinal);
        // Quotes stay as they are because a serialised DOM escapes only the ampersand and the
        // angle brackets within text.
        Assert.Contains("&lt;img src=x onerror=alert(2)&gt;\"'&amp;", dom, StringComparison.Ordinal);
        // The dashboard has no script or image of its own, so finding either tag would mean that a
        // report's text had become an element.
        Assert.DoesNotContain("<script", dom, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", dom, StringComparison.OrdinalIgnoreCase);

        var screenshot = Artifacts.PathFor("adserver-dashboard.png");
        // Removes the picture of an earlier run, so the size check cannot pass on an old file.
        // Deleting a file that does not exist is no error.
        File.Delete(screenshot);
        var shotLog = await HeadlessChromium.ScreenshotAsync(page, screenshot, 1100, 1500);
        Assert.DoesNotContain("Content Security Policy", shotLog, StringComparison.OrdinalIgnoreCase);
        Assert.Equal((1100, 1500), PngHeader.SizeOf(await File.ReadAllBytesAsync(screenshot)));
    }

    [BrowserFact]
    public async Task At_a_million_reports_of_a_database_upgraded_on_start_Chromium_draws_the_month_from_the_counts()
    {
        // Declared before the server, and so disposed after it: the database must outlive the
        // server that has it open.
        using var data = TestStore.Create(StoreKind.Sqlite);
        const int Reports = 1_000_000;
        // The reports start 20 days ago and span 19 days, so they all lie inside the 30 days the
        // page is asked for.
        data.Execute(OldFormatReports.Sql(StoreKind.Sqlite, Reports, DateTimeOffset.UtcNow.AddDays(-20), TimeSpan.FromDays(19)));
        await using var server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = data.Location, CatalogueCheckInterval = Timeout.InfiniteTimeSpan });
        // Polls until the fill has reached the last old report. A page opened earlier could show a
        // total below the million asserted here.
        while (data.Scalar("SELECT LAST_ID - DONE_ID FROM report_hours_fill") > 0)
        {
            await Task.Delay(100);
        }

        var page = new Uri(server.BaseAddress, "stats?range=30d");
        var (dom, log) = await HeadlessChromium.DumpDomAsync(page);
        Assert.DoesNotContain("Content Security Policy", log, StringComparison.OrdinalIgnoreCase);
        Assert.Contains($"<span id=\"total\">{Reports}</span>", dom, StringComparison.Ordinal);
        Assert.Contains("Reports per day (UTC)", dom, StringComparison.Ordinal);
        // The old reports cover all nine actions, so each one must have a series.
        Assert.Equal(9, Regex.Count(dom, "<g class=\"series\" data-action="));
        // Round grid values: 0 and whole steps of 1, 2, 2.5 or 5 times a power of ten.
        var ticks = Regex.Matches(dom, "<text x=\"58\" y=\"[0-9.]+\" text-anchor=\"end\" font-weight=\"normal\">([0-9,]+)</text>")
            .Select(m => long.Parse(m.Groups[1].Value.Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(ticks.Count >= 3, "the chart has no grid values");
        Assert.Equal(0, ticks[0]);
        // The distance between the first two values is the step, and each later value must be a
        // multiple of it. With 0, 20,000 and 40,000 the step is 20,000 and the remainder is 0.
        Assert.All(ticks.Skip(1), t => Assert.Equal(0, t % (ticks[1] - ticks[0])));

        var screenshot = Artifacts.PathFor("adserver-dashboard-million.png");
        File.Delete(screenshot);
        await HeadlessChromium.ScreenshotAsync(page, screenshot, 1100, 1700);
        Assert.Equal((1100, 1700), PngHeader.SizeOf(await File.ReadAllBytesAsync(screenshot)));
    }
}

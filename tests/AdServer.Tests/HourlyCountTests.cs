using System.Globalization;
using AdServer.Reports;
using AdServer.Reports.Storage;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>
/// The hourly counts the dashboard reads, in either store, against the raw rows: the same figures
/// for a mix of reports across hour boundaries, with filters, in the export, after the retention
/// deleted old rows and after the upgrade of a database stored before the counts existed.
/// </summary>
public sealed class HourlyCountTests
{
    private static readonly DateTimeOffset Now = DateTimeOffset.UtcNow;

    public static TheoryData<StoreKind, string?, int?, int?> Filters()
    {
        var data = new TheoryData<StoreKind, string?, int?, int?>();
        var stores = new List<StoreKind> { StoreKind.Sqlite };
        if (PostgresEnvironment.Required || PostgresEnvironment.MissingReason() is null)
        {
            stores.Add(StoreKind.Postgres);
        }

        foreach (var store in stores)
        {
            data.Add(store, null, null, null);
            data.Add(store, "102", null, null);
            data.Add(store, null, 1, 2);
            data.Add(store, "101", -1, null);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Filters))]
    public async Task The_counts_give_the_figures_of_the_raw_rows_across_hour_boundaries_with_filters_and_in_the_export(
        StoreKind store, string? app, int? source, int? type)
    {
        await using var server = await RunningServer.StartAsync(store: store);
        await StoreAsync(server, Mix(seed: 17, count: 700));

        // Two days from an hour's start: the rows before it are left out, those at its first tick are in.
        var filter = new ReportFilter(StartOfHour(Now).AddHours(-47), StartOfHour(Now).AddHours(1), app, source, type);
        var summary = await server.Server.GetReportSummaryAsync(filter);
        var rows = server.Store.ReadRows().Where(r => Selected(r, filter)).ToList();
        AssertSameFigures(rows, summary, filter);

        // The pages read the same query: the JSON's figures are the summary's.
        using (var json = System.Text.Json.JsonDocument.Parse(await server.Client.GetStringAsync("stats.json?" + filter.ToQuery())))
        {
            Assert.Equal(rows.Count, json.RootElement.GetProperty("total").GetInt64());
            Assert.Equal(app, json.RootElement.GetProperty("filter").GetProperty("appId").GetString());
        }

        using var response = await server.Client.GetAsync("stats.csv?" + filter.ToQuery());
        Assert.Equal("text/csv; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        var lines = (await response.Content.ReadAsStringAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("hour_utc,app_id,app_name,source,source_name,type,type_name,action,action_name,reports", lines[0]);
        var expected = rows.GroupBy(r => (Hour: HourlyCount.HourOf(r.ReceivedAt), r.App, r.Source, r.Type, r.Action))
            .OrderBy(g => g.Key.Hour).ThenBy(g => g.Key.App, StringComparer.Ordinal).ThenBy(g => g.Key.Source).ThenBy(g => g.Key.Type).ThenBy(g => g.Key.Action)
            .Select(g => string.Join(',',
                HourlyCount.StartOf(g.Key.Hour).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm'Z'", CultureInfo.InvariantCulture),
                g.Key.App, AppNames[g.Key.App], g.Key.Source, ReportNames.Source(g.Key.Source), g.Key.Type, ReportNames.Type(g.Key.Type),
                g.Key.Action, ReportNames.Action(g.Key.Action), g.Count()));
        Assert.Equal(expected, lines.Skip(1));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task The_retention_deletes_old_rows_in_batches_and_the_counts_keep_their_figures(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store: store);
        // More old rows than one delete takes, so the sweep needs several.
        var old = Enumerable.Range(0, (2 * ReportRetention.RowsPerStep) + 300)
            .Select(i => new ReportEntry("101", i % 3, i % 2, 1 + (i % 9), $"old-{i}", "", Now.AddDays(-40).AddSeconds(i)))
            .ToList();
        await StoreAsync(server, old);
        await StoreAsync(server, Mix(seed: 5, count: 300));
        var filter = new ReportFilter(StartOfHour(Now).AddDays(-45), StartOfHour(Now).AddHours(1));
        var before = await server.Server.GetReportSummaryAsync(filter);
        var rowsBefore = server.Store.ReadRows();
        AssertSameFigures(rowsBefore, before, filter);

        var deleted = await server.Server.Store.RetentionOf(keepDays: 30, TimeProvider.System).SweepAsync(Now.AddDays(-30), CancellationToken.None);

        Assert.Equal(old.Count, deleted);
        var rowsAfter = server.Store.ReadRows();
        Assert.Equal(rowsBefore.Where(r => r.ReceivedAt >= Now.AddDays(-30)).Select(r => r.Id), rowsAfter.Select(r => r.Id));
        var after = await server.Server.GetReportSummaryAsync(filter);
        Assert.Equal(before with { Latest = after.Latest }, after, new SummaryComparer());
        // The recent days still agree with the rows that are left.
        var recent = filter with { From = StartOfHour(Now).AddDays(-2) };
        AssertSameFigures(rowsAfter.Where(r => Selected(r, recent)).ToList(), await server.Server.GetReportSummaryAsync(recent), recent);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task A_database_stored_before_the_counts_is_filled_from_its_rows_in_the_background_while_posts_go_on(StoreKind store)
    {
        using var data = TestStore.Create(store);
        var rows = (2 * HourlyCountFill.RowsPerStep) + 123;
        data.Execute(OldFormatReports.Sql(store, rows, Now.AddDays(-2), TimeSpan.FromSeconds(170000)));

        var log = new CapturedLog();
        await using (var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DatabasePath = data.Location,
            CatalogueCheckInterval = Timeout.InfiniteTimeSpan,
            LoggerProvider = log,
        }))
        {
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            for (var i = 0; i < 20; i++)
            {
                using var response = await client.PostAsync("AppAds/Report.php",
                    new FormUrlEncodedContent(ReportRows.Form("103", 2, 2, 7, $"during-{i}").Select(f => KeyValuePair.Create(f.Name, f.Value))));
                Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
            }

            while (data.Scalar("SELECT LAST_ID - DONE_ID FROM report_hours_fill") > 0)
            {
                await Task.Delay(50);
            }

            // The fill says it is done just after its last commit: wait for the line, not only the row.
            await Eventually.HoldsAsync(
                () => Task.FromResult(log.Lines.Any(l => l.Text.StartsWith("The hourly counts are filled from the reports stored before them", StringComparison.Ordinal))),
                "the fill never said it was done");
            var filter = new ReportFilter(StartOfHour(Now).AddDays(-3), StartOfHour(Now).AddHours(1));
            var all = data.ReadRows();
            Assert.Equal(rows + 20, all.Count);
            AssertSameFigures(all.Where(r => Selected(r, filter)).ToList(), await server.GetReportSummaryAsync(filter), filter);
        }

        Assert.Contains(log.Lines, l => l.Text.StartsWith("Filling the hourly counts from the reports stored before them: 0 of ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("The hourly counts are filled from the reports stored before them", StringComparison.Ordinal));
    }

    private static readonly Dictionary<string, string> AppNames = new() { ["101"] = "Invaders", ["102"] = "Invaders", ["103"] = "Invaders" };

    // Reports of every app, source, type and action, over the last 50 hours, many of them at an hour's first or last tick.
    private static List<ReportEntry> Mix(int seed, int count)
    {
        var random = new Random(seed);
        var hour = StartOfHour(Now);
        return Enumerable.Range(0, count).Select(i =>
        {
            var start = hour.AddHours(-random.Next(0, 50));
            var time = (i % 3) switch
            {
                0 => start,
                1 => start.AddTicks(-1),
                _ => start.AddSeconds(random.Next(0, 3600)),
            };
            if (time > Now)
            {
                time = Now;
            }

            return new ReportEntry($"10{1 + random.Next(3)}", random.Next(-1, 3), random.Next(0, 3), random.Next(1, 10), $"mix-{i}", "", time);
        }).OrderBy(r => r.ReceivedAt).ToList(); // Reports arrive in the order of their times.
    }

    // An hour's reports are committed before the next hour's are queued, as a server's posts are an
    // hour apart: the writer commits batches concurrently and their IDs interleave, and the latest
    // reports are found by the IDs following the arrival times.
    private static async Task StoreAsync(RunningServer server, IEnumerable<ReportEntry> reports)
    {
        foreach (var hour in reports.GroupBy(r => HourlyCount.HourOf(r.ReceivedAt)))
        {
            await Task.WhenAll(hour.Select(server.Server.Store.Writer.StoreAsync));
        }
    }

    private static bool Selected(ReportRow row, ReportFilter filter) =>
        row.ReceivedAt >= filter.From && row.ReceivedAt < filter.To && (filter.AppId is null || row.App == filter.AppId)
        && (filter.Source is null || row.Source == filter.Source) && (filter.Type is null || row.Type == filter.Type);

    private static void AssertSameFigures(List<ReportRow> rows, ReportSummary summary, ReportFilter asked)
    {
        // A span of more than a week is counted in whole days.
        var filter = summary.Filter;
        Assert.Equal(asked.Hours > 7 * 24 ? asked.WholeDays() : asked, filter);
        Assert.All(rows, r => Assert.True(Selected(r, filter)));
        Assert.Equal(rows.Count, summary.Total);
        Assert.Equal(Counts(rows, r => r.App), summary.ByApp.Select(c => (c.Key, c.Count)));
        Assert.Equal(Counts(rows, r => r.Source.ToString(CultureInfo.InvariantCulture)), summary.BySource.Select(c => (c.Key, c.Count)).OrderBy(c => c.Key, StringComparer.Ordinal));
        Assert.Equal(Counts(rows, r => r.Type.ToString(CultureInfo.InvariantCulture)), summary.ByType.Select(c => (c.Key, c.Count)));
        Assert.Equal(Counts(rows, r => r.Action.ToString(CultureInfo.InvariantCulture)), summary.ByAction.Select(c => (c.Key, c.Count)));
        var bucket = summary.Hourly.BucketHours;
        Assert.Equal(filter.Hours > 7 * 24 ? 24 : 1, bucket);
        Assert.Equal((filter.Hours + bucket - 1) / bucket, summary.Hourly.Hours);
        foreach (var series in summary.Hourly.Series)
        {
            var expected = new long[summary.Hourly.Hours];
            foreach (var row in rows.Where(r => r.Action == series.Action))
            {
                expected[(int)((row.ReceivedAt - filter.From).Ticks / TimeSpan.TicksPerHour / bucket)]++;
            }

            Assert.Equal(expected, series.Counts);
        }

        foreach (var rate in summary.Rates)
        {
            var cell = rows.Where(r => r.Source == rate.Source && r.Type == rate.Type).ToList();
            Assert.Equal((cell.Count(r => r.Action == 6), cell.Count(r => r.Action == 1), cell.Count(r => r.Action == 4), cell.Count(r => r.Action == 5)),
                ((int)rate.Loaded, (int)rate.Shown, (int)rate.Clicked, (int)rate.Failed));
            Assert.False(rate.IsEmpty);
        }

        // The rows are in the order they were stored: the latest are the last few, newest first.
        Assert.Equal(Enumerable.Reverse(rows).Take(ReportQueries.LatestCount).Select(r => r.Id), summary.Latest.Select(r => r.AdId));
    }

    private static IEnumerable<(string, long)> Counts(IEnumerable<ReportRow> rows, Func<ReportRow, string> key) =>
        rows.GroupBy(key).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => (g.Key, (long)g.Count()));

    private static DateTimeOffset StartOfHour(DateTimeOffset time) => new(time.Year, time.Month, time.Day, time.Hour, 0, 0, TimeSpan.Zero);

    // Summaries compared by their figures (the lists inside are compared item by item).
    private sealed class SummaryComparer : IEqualityComparer<ReportSummary>
    {
        public bool Equals(ReportSummary? x, ReportSummary? y) =>
            x is not null && y is not null && x.Total == y.Total && x.ByApp.SequenceEqual(y.ByApp) && x.BySource.SequenceEqual(y.BySource)
            && x.ByType.SequenceEqual(y.ByType) && x.ByAction.SequenceEqual(y.ByAction) && x.Rates.SequenceEqual(y.Rates) && x.AppRates.SequenceEqual(y.AppRates)
            && x.Hourly.Series.Zip(y.Hourly.Series).All(p => p.First.Counts.SequenceEqual(p.Second.Counts));

        public int GetHashCode(ReportSummary obj) => obj.Total.GetHashCode();
    }
}

/*
 * Starts a server on the given database, fetches a fixed set of statistics pages over HTTP one
 * after another, and prints a line of timings for each. Requests never overlap, so the figures are
 * the latency of a single client. A page that answers with an error status ends the run with an
 * exception.
 */
using System.Diagnostics;
using System.Globalization;
using AdServer;

namespace ReportVolume;

/// <summary>
/// Times the statistics pages of a server started in this process on a seeded database: each page
/// a few times to warm up, then the median and the slowest of the timed rounds, from the request
/// sent to the last byte read.
/// </summary>
internal static class StatsTimer
{
    public static async Task RunAsync(string location, int rounds)
    {
        // Port 0 lets the system choose a free port, which is read back from BaseAddress.
        await using var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DatabasePath = location,
            CatalogueCheckInterval = Timeout.InfiniteTimeSpan,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        var counted = await server.GetReportCountAsync();
        // The minutes are literal, so 14:37 becomes 14:00Z and the range starts on a full hour.
        var past = DateTime.UtcNow.AddDays(-10).ToString("yyyy-MM-dd'T'HH':00Z'", CultureInfo.InvariantCulture);
        var pastEnd = DateTime.UtcNow.AddDays(-9).ToString("yyyy-MM-dd'T'HH':00Z'", CultureInfo.InvariantCulture);
        string[] pages =
        [
            "stats?range=24h", "stats?range=7d", "stats?range=30d", "stats.json?range=30d", "stats.csv?range=30d",
            "stats?range=30d&app=102&type=1", $"stats?from={past}&to={pastEnd}",
        ];
        Console.WriteLine($"{counted:N0} reports in {server.DatabasePath}; {rounds} timed rounds per page after 3 to warm up");
        Console.WriteLine($"{"page",-52} {"median ms",10} {"max ms",8} {"bytes",9}");
        foreach (var page in pages)
        {
            var times = new List<double>();
            long bytes = 0;
            // Rounds -3 to -1 warm up and are not recorded; rounds must be at least 1 for the
            // figures below to exist.
            for (var round = -3; round < rounds; round++)
            {
                var clock = Stopwatch.StartNew();
                using var response = await client.GetAsync(page);
                var body = await response.Content.ReadAsByteArrayAsync();
                clock.Stop();
                response.EnsureSuccessStatusCode();
                bytes = body.Length;
                if (round >= 0)
                {
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }
            }

            times.Sort();
            // Of 15 sorted times, index 7 is the median. Long page names are cut to 49 characters
            // plus three dots, filling the column's 52.
            Console.WriteLine($"{(page.Length > 52 ? page[..49] + "..." : page),-52} {times[times.Count / 2],10:F1} {times[^1],8:F1} {bytes,9}");
        }
    }
}

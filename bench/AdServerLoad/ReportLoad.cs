/*
 * Runs a fixed number of posts through a set of client tasks that share one counter: each client
 * takes the next index, builds its form from it, posts, and stores the time under that index.
 * Failures are counted alongside, and everything is returned as a LoadResult once the last client
 * finishes.
 */
using System.Diagnostics;
using AdServer;

namespace AdServerLoad;

/// <summary>
/// Posts reports from concurrent clients to a running server and times each post. Every client
/// sends its share one post after another, so the number of posts in flight equals the clients.
/// </summary>
internal static class ReportLoad
{
    public static async Task<LoadResult> RunAsync(ReferenceAdServer server, LoadSettings settings, CancellationToken cancellationToken)
    {
        var latencies = new double[settings.Posts];
        var failures = 0;
        // Starts at -1 because Interlocked.Increment returns the new value, so the first client to
        // ask gets index 0.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, settings.Clients).Select(client => Task.Run(async () =>
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            int index;
            // Each index is handed to exactly one client, so the writes to latencies need no lock,
            // and a faster client simply takes more posts.
            while ((index = Interlocked.Increment(ref next)) < settings.Posts)
            {
                // The fields cycle with the index: 7 gives APP_ID 102, AD_SOURCE 2, AD_TYPE 1,
                // AD_ACTION 8 and AD_ID load-7.
                var form = new FormUrlEncodedContent(
                [
                    KeyValuePair.Create("APP_ID", "10" + (1 + (index % 3))),
                    KeyValuePair.Create("AD_SOURCE", ((index % 4) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    KeyValuePair.Create("AD_TYPE", (index % 3).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    KeyValuePair.Create("AD_ACTION", (1 + (index % 9)).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    KeyValuePair.Create("AD_ID", $"load-{index}"),
                    KeyValuePair.Create("AD_MESSAGE", ""),
                ]);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.PostAsync("AppAds/Report.php", form, cancellationToken);
                    if (!response.IsSuccessStatusCode)
                    {
                        Interlocked.Increment(ref failures);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failures);
                }

                // Reached after failed posts too, so their times are part of the latencies.
                latencies[index] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
        }, cancellationToken)));
        return new LoadResult(settings, clock.Elapsed, latencies, failures);
    }
}

using System.Collections.Concurrent;
using System.Globalization;

namespace AdServerLoad;

/// <summary>
/// Nothing lost: reports from concurrent clients spread over two server processes on one database,
/// one of them killed (kill -9) when half the reports are answered; its clients go on with the
/// other. Every report answered 200 must then be in the database.
/// </summary>
internal static class KillRun
{
    public static async Task<KillRunResult> RunAsync(BenchDatabase database, int reports, int clients)
    {
        using var first = await ServerProcess.StartAdServerAsync(database.Location);
        using var second = await ServerProcess.StartAdServerAsync(database.Location);
        var servers = new[] { first, second };
        var answered = new ConcurrentBag<string>();
        var unanswered = 0;
        var next = -1;
        var half = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var killer = half.Task.ContinueWith(_ => first.Kill(), TaskScheduler.Default);

        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var target = client % 2;
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            int index;
            while ((index = Interlocked.Increment(ref next)) < reports)
            {
                var id = "kill-" + index.ToString(CultureInfo.InvariantCulture);
                try
                {
                    using var response = await http.PostAsync(new Uri(servers[target].Address, "AppAds/Report.php"), Form(index, id));
                    if (response.IsSuccessStatusCode)
                    {
                        answered.Add(id);
                        if (answered.Count >= reports / 2)
                        {
                            half.TrySetResult();
                        }

                        continue;
                    }
                }
                catch (HttpRequestException)
                {
                }

                // Not answered: stored or not, nobody was told it was. The client turns to the server still running.
                Interlocked.Increment(ref unanswered);
                target = 1;
            }
        })));
        await killer;

        var stored = database.StoredIds();
        var missing = answered.Count(id => !stored.Contains(id));
        return new KillRunResult(reports, answered.Count, unanswered, stored.Count, missing);
    }

    private static FormUrlEncodedContent Form(int index, string id) => new(
    [
        KeyValuePair.Create("APP_ID", "10" + (1 + (index % 3)).ToString(CultureInfo.InvariantCulture)),
        KeyValuePair.Create("AD_SOURCE", ((index % 4) - 1).ToString(CultureInfo.InvariantCulture)),
        KeyValuePair.Create("AD_TYPE", (index % 3).ToString(CultureInfo.InvariantCulture)),
        KeyValuePair.Create("AD_ACTION", (1 + (index % 9)).ToString(CultureInfo.InvariantCulture)),
        KeyValuePair.Create("AD_ID", id),
        KeyValuePair.Create("AD_MESSAGE", ""),
    ]);
}

using System.Collections.Concurrent;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>
/// Nothing answered is lost: reports from concurrent clients spread over two server processes on
/// one store, one process killed (SIGKILL) halfway, its clients turning to the other. Every report
/// answered 200 must be in the store. bench/AdServerLoad runs the same at full size.
/// </summary>
public sealed class ProcessKillTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Every_report_answered_200_survives_a_kill_of_its_server_process(StoreKind kind)
    {
        const int Reports = 2000;
        const int Clients = 16;
        using var store = TestStore.Create(kind);
        using var first = await AdServerProcess.StartAsync(store.Location);
        using var second = await AdServerProcess.StartAsync(store.Location);
        var servers = new[] { first, second };
        var answered = new ConcurrentBag<string>();
        var next = -1;
        var killed = 0;

        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            var target = client % 2;
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            int index;
            while ((index = Interlocked.Increment(ref next)) < Reports)
            {
                if (index == Reports / 2 && Interlocked.Exchange(ref killed, 1) == 0)
                {
                    first.Kill();
                }

                var id = "kill-" + index;
                try
                {
                    using var response = await http.PostAsync(new Uri(servers[target].BaseAddress, "AppAds/Report.php"),
                        new FormUrlEncodedContent(ReportRows.Form("101", index % 3, index % 3, 1 + (index % 9), id).Select(f => KeyValuePair.Create(f.Name, f.Value))));
                    if (response.IsSuccessStatusCode)
                    {
                        answered.Add(id);
                        continue;
                    }
                }
                catch (HttpRequestException)
                {
                }

                // Not answered: the client turns to the server still running.
                target = 1;
            }
        })));

        var stored = store.ReadRows().Select(r => r.Id).ToHashSet();
        Assert.Equal(1, killed);
        Assert.True(answered.Count > Reports / 2, $"only {answered.Count} of {Reports} answered");
        Assert.DoesNotContain(answered, id => !stored.Contains(id));
    }
}

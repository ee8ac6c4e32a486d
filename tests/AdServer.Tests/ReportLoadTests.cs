using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>
/// Many clients posting reports at once: none may be lost. A smaller run of bench/AdServerLoad,
/// which measures the throughput; here only the count is checked.
/// </summary>
public sealed class ReportLoadTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Concurrent_report_posts_are_all_stored(StoreKind store)
    {
        const int Clients = 16;
        const int PostsPerClient = 125;
        await using var server = await RunningServer.StartAsync(store: store);

        var failures = 0;
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            using var http = new HttpClient { BaseAddress = server.Server.BaseAddress };
            for (var i = 0; i < PostsPerClient; i++)
            {
                var form = ReportRows.Form("10" + (1 + (i % 3)), (i % 4) - 1, i % 3, 1 + (i % 9), $"{client}-{i}", "load");
                using var response = await http.PostAsync("AppAds/Report.php", new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Name, f.Value))));
                if (!response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })));

        Assert.Equal(0, failures);
        var rows = server.Store.ReadRows();
        Assert.Equal(Clients * PostsPerClient, rows.Count);
        Assert.Equal(Clients * PostsPerClient, rows.Select(r => r.Id).Distinct().Count());
        Assert.Equal(Clients * PostsPerClient, await server.Server.GetReportCountAsync());
    }
}

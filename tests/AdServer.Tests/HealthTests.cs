using System.Net;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>What a load balancer asks: the process is live, and ready only while its store answers.</summary>
public sealed class HealthTests
{
    [Fact]
    public async Task Readiness_fails_while_the_store_file_is_gone_and_returns_with_it_while_liveness_holds()
    {
        await using var server = await RunningServer.StartAsync(network: new AdServerNetwork { RateLimit = new(1, TimeSpan.FromHours(1)) });
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await AskAsync(server, "health/ready"));

        // The file is moved aside and a folder takes its name: nothing can open it as a database.
        var file = server.Store.Location;
        File.Move(file, file + ".aside");
        Directory.CreateDirectory(file);
        try
        {
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), await AskAsync(server, "health/ready"));
            Assert.Equal((HttpStatusCode.OK, "Healthy"), await AskAsync(server, "health/live"));
        }
        finally
        {
            Directory.Delete(file);
            File.Move(file + ".aside", file);
        }

        // Asked over and over past the rate limit, and once more now the file is back.
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await AskAsync(server, "health/ready"));
        await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", 1, 0, 6, "after"));
        Assert.Equal(1, server.Store.CountRows());
    }

    [OwnPostgresFact]
    public async Task Readiness_fails_while_postgresql_is_stopped_and_returns_once_it_is_started_again()
    {
        using var cluster = await OwnPostgresCluster.StartAsync();
        var log = new CapturedLog();
        await using var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DatabasePath = cluster.ConnectionString,
            CatalogueCheckInterval = Timeout.InfiniteTimeSpan,
            LoggerProvider = log,
        });
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await AskAsync(client, "health/ready"));

        await cluster.StopAsync();
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), await AskAsync(client, "health/ready"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await AskAsync(client, "health/live"));
        using (var report = await client.PostAsync("AppAds/Report.php", new FormUrlEncodedContent(ReportRows.Form("101", 1, 0, 6, "down").Select(f => KeyValuePair.Create(f.Name, f.Value)))))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, report.StatusCode);
        }

        await cluster.StartAgainAsync();
        // Connections the pool kept from before the stop are found broken and dropped on first use.
        await Eventually.HoldsAsync(async () => (await AskAsync(client, "health/ready")).Item1 == HttpStatusCode.OK, "never ready again");
    }

    private static Task<(HttpStatusCode, string)> AskAsync(RunningServer server, string path) => AskAsync(server.Client, path);

    private static async Task<(HttpStatusCode, string)> AskAsync(HttpClient client, string path)
    {
        using var response = await client.GetAsync(path);
        Assert.Equal("no-store, no-cache", response.Headers.CacheControl?.ToString());
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}

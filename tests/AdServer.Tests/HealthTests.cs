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

    private static async Task<(HttpStatusCode, string)> AskAsync(RunningServer server, string path)
    {
        using var response = await server.Client.GetAsync(path);
        Assert.Equal("no-store, no-cache", response.Headers.CacheControl?.ToString());
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}

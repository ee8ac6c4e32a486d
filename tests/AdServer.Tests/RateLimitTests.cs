using System.Net;
using AdServer.Hosting.DashboardAccess;
using AdServer.Hosting.RateLimiting;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>The rate limit per client address, and the client's address and scheme as trusted proxies forward them.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// Small enough to use up in three requests, and so slow to refill that no request comes back
    /// while a test runs.
    /// </summary>
    private static readonly ClientRateLimit ThreeAnHour = new(3, TimeSpan.FromHours(1));

    [Fact]
    public async Task Past_its_limit_a_client_is_answered_429_with_retry_after_and_the_health_checks_still_answer()
    {
        await using var server = await RunningServer.StartAsync(network: new AdServerNetwork { RateLimit = ThreeAnHour });

        for (var i = 0; i < 3; i++)
        {
            await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", 1, 0, 6, "within"));
        }

        // The three reports above used up one allowance that holds for all routes, so the ad
        // request and the probe are refused too.
        foreach (var path in new[] { "AppAds/Report.php", "AppAds/GetAds.php", "" })
        {
            // GetAds gets a report's fields here, which do not fit it. The answer is still 429 and
            // not 400, so the limit is applied before the form is judged.
            using var refused = path.Length == 0 ? await server.Client.GetAsync(path) : await server.PostAsync(path, ReportRows.Form("101", 1, 0, 6, "past"));
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            // Three an hour refill one every twenty minutes.
            Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value, TimeSpan.FromMinutes(15), TimeSpan.FromMinutes(20));
            Assert.Equal(ClientRateLimiting.RefusalText, await refused.Content.ReadAsStringAsync());
        }

        using var live = await server.Client.GetAsync("health/live");
        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        // Only the three reports within the limit are stored; the one past it left no row.
        Assert.Equal(3, server.Store.CountRows());
    }

    public static TheoryData<string[], bool> Proxies => new()
    {
        { ["127.0.0.1"], true },
        { ["127.0.0.0/8", "10.0.0.0/8"], true },
        // Headers from anyone but a trusted proxy are not believed, loopback included.
        { ["10.0.0.0/8"], false },
        { [], false },
    };

    /// <summary>
    /// When the proxy is not believed, the probes all count as the one loopback client, whatever
    /// address they claim.
    /// </summary>
    [Theory]
    [MemberData(nameof(Proxies))]
    public async Task Each_forwarded_client_has_its_own_limit_only_when_the_proxy_is_trusted(string[] proxies, bool believed)
    {
        await using var server = await RunningServer.StartAsync(network: new AdServerNetwork
        {
            RateLimit = ThreeAnHour,
            TrustedProxies = [.. proxies.Select(Hosting.Listening.TrustedProxies.Parse)],
        });

        // Sends one probe that claims to come from the given client.
        async Task<HttpStatusCode> ProbeAsync(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "");
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Client.SendAsync(request);
            return response.StatusCode;
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, await ProbeAsync("203.0.113.5"));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, await ProbeAsync("203.0.113.5"));
        // A second forwarded client still has its full allowance. Unbelieved, it shares the one
        // that the first four probes have spent.
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await ProbeAsync("203.0.113.6"));
        // IPv6 clients count by their /64 network.
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await ProbeAsync("2001:db8:1:2::10"));
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await ProbeAsync("2001:db8:1:2::11"));
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await ProbeAsync("2001:db8:1:2:ffff::1"));
        // Refused in both cases: when believed, the three probes before it came from the same /64
        // and used up its limit of three.
        Assert.Equal(HttpStatusCode.TooManyRequests, await ProbeAsync("2001:db8:1:2::12"));
    }

    /// <summary>
    /// The client claims an address outside this machine. Believed, its credential is taken over
    /// https and refused over http.
    /// </summary>
    [Theory]
    [InlineData(true, "https", HttpStatusCode.OK)]
    [InlineData(true, "http", HttpStatusCode.Forbidden)]
    // Untrusted, the headers are ignored: the request is what it is, plain HTTP from this machine.
    [InlineData(false, "http", HttpStatusCode.OK)]
    public async Task The_forwarded_scheme_decides_whether_a_credential_is_taken_from_a_client_elsewhere(bool trusted, string scheme, HttpStatusCode expected)
    {
        const string token = "forwarded-token-3b9e";
        await using var server = await RunningServer.StartAsync(network: new AdServerNetwork
        {
            DashboardCredential = DashboardCredential.Token(token),
            TrustedProxies = trusted ? [Hosting.Listening.TrustedProxies.Parse("127.0.0.1")] : [],
        });

        using var request = new HttpRequestMessage(HttpMethod.Get, "stats.json");
        request.Headers.Add("X-Forwarded-For", "198.51.100.20");
        request.Headers.Add("X-Forwarded-Proto", scheme);
        // The token is the right one in each case, so a 403 can come only from the scheme.
        request.Headers.Add("Authorization", "Bearer " + token);
        using var response = await server.Client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.Forbidden)
        {
            Assert.Equal(DashboardPolicy.HttpsOnlyText, await response.Content.ReadAsStringAsync());
            // The log names the forwarded address and not the proxy's, so an operator can see
            // which client was turned away.
            Assert.Contains(server.Log.Lines, l => l.Text.Contains("from 198.51.100.20 over http", StringComparison.Ordinal));
        }
    }
}

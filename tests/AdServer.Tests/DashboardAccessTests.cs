/*
 * Checks which requests may see the dashboard, its exports and the metrics, and that the game's
 * own exchanges stay open whatever the answer. Each test starts a server with a different
 * AdServerNetwork, sends plain HTTP requests and compares the status and the refusal text with the
 * constants of DashboardPolicy. A missing or wrong credential gives 401, a closed dashboard 403,
 * and the players' address 404 when the dashboard has an address of its own. The credential test
 * also reads the server's captured log, to prove that the secret is not written there.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using AdServer.Hosting.DashboardAccess;
using AdServer.Hosting.Listening;
using AdServer.Tests.Support;
using Microsoft.Extensions.Logging;

namespace AdServer.Tests;

/// <summary>Who sees the dashboard, its exports and the metrics: the credential, the dashboard's own address, and a server facing the network with neither.</summary>
public sealed class DashboardAccessTests
{
    /// <summary>
    /// Used as the bearer token and as the password alike. It has to be a text that would not turn
    /// up in a log by chance, because the log is searched for it.
    /// </summary>
    private const string Token = "studio-token-8f41c2d9e7";

    /// <summary>
    /// Besides the known pages, the list holds a path below stats and one in capitals, so a guard
    /// that compared only exact, lower-case paths would fail.
    /// </summary>
    private static readonly string[] StudioPaths = ["stats", "stats.json", "stats.csv", "stats/anything", "STATS.JSON", "metrics"];

    [Fact]
    public async Task Without_the_credential_every_studio_path_is_refused_with_a_challenge_while_the_exchanges_stay_open()
    {
        await using var server = await RunningServer.StartAsync(network: new AdServerNetwork { DashboardCredential = DashboardCredential.Token(Token) });

        foreach (var path in StudioPaths)
        {
            // The four attempts are no header at all, a wrong token, the right token without its
            // last character, and a wrong Basic password. The shortened one would get through if
            // only a prefix were compared.
            foreach (var authorization in new[] { null, "Bearer wrong-token", "Bearer " + Token[..^1], Basic("anyone", "wrong") })
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, path);
                if (authorization is not null)
                {
                    // Adds the header as raw text, so the client library does not check or reshape
                    // the value before it is sent.
                    request.Headers.TryAddWithoutValidation("Authorization", authorization);
                }

                using var response = await server.Client.SendAsync(request);
                Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
                // A 401 has to tell the client how to authenticate; here the challenges must
                // include the Bearer scheme.
                Assert.Contains(response.Headers.WwwAuthenticate, c => c.Scheme == "Bearer");
                Assert.Equal(DashboardPolicy.CredentialText, await response.Content.ReadAsStringAsync());
            }
        }

        // Sent without an Authorization header to the same server, so the credential must guard
        // only the studio's paths and not the ad requests.
        var ads = await server.PostXmlAsync("AppAds/GetAds.php", ("App", "101"), ("Ad_Type", "0"), ("Ad_Provider", "TarvikAds,AdMob"));
        Assert.NotEmpty(ads.Descendants("Ad"));
        await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", 1, 0, 6, "open"));
    }

    /// <summary>
    /// The first value selects the kind of credential the server is given, the second is the header
    /// sent. With a token the Basic user name is ignored, hence "whoever"; with a user and password
    /// the name has to match too.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        // A token as a bearer token, and as the password of HTTP Basic (what a browser sends).
        { "token", "Bearer " + Token },
        { "token", Basic("whoever", Token) },
        { "user", Basic("studio", Token) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public async Task With_the_credential_the_dashboard_and_metrics_are_shown_and_it_is_never_logged(string kind, string authorization)
    {
        var credential = kind == "token" ? DashboardCredential.Token(Token) : DashboardCredential.UserAndPassword("studio", Token);
        var network = new AdServerNetwork { DashboardCredential = credential };
        // Trace is the most detailed level, so the search for the secret below covers the most
        // talkative log the server can produce.
        await using var server = await RunningServer.StartAsync(network: network, logLevel: LogLevel.Trace);
        await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", 1, 0, 6, "seen"));

        foreach (var path in new[] { "stats", "stats.json", "metrics" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var response = await server.Client.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        }

        // A wrong credential is refused and logged, without it; for a user, the right password under another name is wrong.
        using (var request = new HttpRequestMessage(HttpMethod.Get, "stats.json"))
        {
            // The refused header contains the real token in both cases: behind a wrong prefix, or
            // as the password of another user. The log check therefore covers refused requests as
            // well as accepted ones.
            request.Headers.TryAddWithoutValidation("Authorization", kind == "user" ? Basic("intruder", Token) : "Bearer wrong-" + Token);
            using var response = await server.Client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        }

        // The server is stopped before its log is read, so lines written while it shuts down are
        // searched too.
        await server.Server.StopAsync();
        var log = string.Join("\n", server.Log.Lines.Select(l => l.Text));
        Assert.Contains("refused", log, StringComparison.Ordinal);
        Assert.DoesNotContain(Token, log, StringComparison.Ordinal);
        // Takes the part after the scheme. For Basic this is the Base64 text, in which a search
        // for the plain token would find nothing, so it needs a check of its own.
        Assert.DoesNotContain(authorization.Split(' ')[1], log, StringComparison.Ordinal);
        // The settings' own text form must hide the secret as well, since an object like this is
        // easily put into a message.
        Assert.DoesNotContain(Token, network.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_dashboard_address_of_its_own_serves_it_there_only()
    {
        // Port 0 lets the system choose a free port, so the real one is known only after the start
        // and is read from DashboardAddress.
        var network = new AdServerNetwork { DashboardListen = [ListenAddress.Loopback(0)] };
        await using var server = await RunningServer.StartAsync(network: network);
        var dashboard = server.Server.DashboardAddress!;
        Assert.NotEqual(server.Server.BaseAddress.Port, dashboard.Port);
        using var studio = new HttpClient { BaseAddress = dashboard };

        foreach (var path in StudioPaths.Where(p => p != "stats.csv" && p != "stats/anything"))
        {
            // The players' address answers 404 and not 401 or 403: there the dashboard does not
            // exist at all, while the same path on the other address gives 200.
            using var onPlayers = await server.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, onPlayers.StatusCode);
            using var onDashboard = await studio.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, onDashboard.StatusCode);
        }

        // The root of the players' address still answers, so moving the dashboard away has not
        // closed that listener.
        using var probe = await server.Client.GetAsync("");
        Assert.Equal(HttpStatusCode.OK, probe.StatusCode);
    }

    [Fact]
    public async Task Facing_the_network_with_neither_credential_nor_address_the_dashboard_is_closed_and_the_start_says_so()
    {
        // Listening on all interfaces with neither protection is the case under test. The server
        // still starts, but without a dashboard address and with a warning in its log.
        var network = new AdServerNetwork { Listen = [new ListenAddress(IPAddress.Any, 0, false)] };
        await using var server = await RunningServer.StartAsync(network: network);

        Assert.Null(server.Server.DashboardAddress);
        Assert.Contains(server.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(DashboardPolicy.ClosedText, StringComparison.Ordinal));
        foreach (var path in StudioPaths)
        {
            using var response = await server.Client.GetAsync(path);
            // The answer is 403 without a challenge to log in, because no credential is configured
            // that could open the page.
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
            Assert.Equal(DashboardPolicy.ClosedText, await response.Content.ReadAsStringAsync());
        }

        await server.PostTextAsync("AppAds/Report.php", ReportRows.Form("101", 1, 0, 6, "still-open"));
    }

    [Fact]
    public async Task A_loopback_server_keeps_its_dashboard_from_requests_that_came_through_a_proxy_it_was_not_told_of()
    {
        await using var server = await RunningServer.StartAsync();
        using var direct = await server.Client.GetAsync("stats.json");
        Assert.Equal(HttpStatusCode.OK, direct.StatusCode);

        using var request = new HttpRequestMessage(HttpMethod.Get, "stats.json");
        // The two requests use the same client and differ only in this header, so the header alone
        // turns the answer from 200 into 403.
        request.Headers.Add("X-Forwarded-For", "198.51.100.7");
        using var proxied = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Forbidden, proxied.StatusCode);
        Assert.Equal(DashboardPolicy.ProxiedText, await proxied.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Builds an HTTP Basic header: user, colon and password as UTF-8, then Base64. For example, a
    /// and b give "Basic YTpi".
    /// </summary>
    private static string Basic(string user, string password) =>
        "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes($"{user}:{password}"));
}

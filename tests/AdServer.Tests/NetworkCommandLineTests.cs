/*
 * Checks how command line arguments and environment variables become network options, and which
 * combinations are refused. Most tests go through CommandLine.Parse with a dictionary lookup in
 * place of the real environment, so they neither read nor change the variables of the test
 * process. The last test starts the built program as a child process and reads the lines it
 * prints.
 */
using System.Diagnostics;
using AdServer.Hosting;
using AdServer.Hosting.Listening;
using AdServer.Hosting.RateLimiting;

namespace AdServer.Tests;

/// <summary>The standalone program's options for facing players: addresses, HTTPS, proxies, the dashboard's credential from the environment, the rate limit.</summary>
public sealed class NetworkCommandLineTests
{
    /// <summary>
    /// Shared by the rows that set no variable, so it must stay empty. The theory that adds a
    /// second variable does so only to a dictionary it has just made.
    /// </summary>
    private static readonly Dictionary<string, string> NoSecrets = [];

    [Fact]
    public void Addresses_proxies_certificate_and_rate_are_read_into_the_network_options()
    {
        // Options given twice, such as --listen and --trusted-proxy, collect into lists in the
        // order of the arguments. The certificate's password comes from the environment and not
        // from an argument.
        var network = Parse(
            ["--listen", "http://*:8080", "--listen", "https://[::]:8443", "--dashboard-listen", "http://10.1.2.3:9090",
             "--certificate", "cert.pem", "--certificate-key", "key.pem", "--trusted-proxy", "10.0.0.5", "--trusted-proxy", "fd00::/8",
             "--rate-limit", "20/s"],
            new() { [CommandLine.CertificatePasswordVariable] = "pfx-secret" });

        Assert.Equal(["http://*:8080", "https://[::]:8443"], network.Listen.Select(a => a.ToString()));
        Assert.Equal(["http://10.1.2.3:9090"], network.DashboardListen.Select(a => a.ToString()));
        Assert.Equal(("cert.pem", "key.pem"), (network.Certificate!.Path, network.Certificate.KeyPath));
        Assert.Equal(["10.0.0.5/32", "fd00::/8"], network.TrustedProxies.Select(p => p.ToString()));
        Assert.Equal(new ClientRateLimit(20, TimeSpan.FromSeconds(1)), network.RateLimit);
        Assert.Null(network.DashboardCredential);
        Assert.DoesNotContain("pfx-secret", network.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the arguments and the limit as text, with null for no limit.
    /// </summary>
    public static TheoryData<string[], string?> RateLimits => new()
    {
        // Beyond loopback a limit holds unless turned off; on loopback none unless asked for.
        { ["--listen", "http://0.0.0.0:80"], "600/min" },
        { ["--listen", "http://0.0.0.0:80", "--rate-limit", "off"], null },
        { ["--listen", "http://127.0.0.1:80"], null },
        { [], null },
        { ["--rate-limit", "100/h"], "100/h" },
    };

    [Theory]
    [MemberData(nameof(RateLimits))]
    public void The_rate_limit_defaults_by_where_the_server_listens(string[] args, string? expected) =>
        Assert.Equal(expected, Parse(args, []).RateLimit?.ToString());

    /// <summary>
    /// The variable names are written out here instead of taken from CommandLine's constants, so
    /// renaming a variable that operators set makes this test fail.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "INVADERS_ADSERVER_DASHBOARD_TOKEN", "tok-123", "a bearer token")]
    [InlineData(new[] { "--dashboard-user", "studio" }, "INVADERS_ADSERVER_DASHBOARD_PASSWORD", "pw-456", "user \"studio\" with a password")]
    public void The_dashboard_credential_comes_from_the_environment(string[] args, string variable, string secret, string described)
    {
        var network = Parse(args, new() { [variable] = secret });
        // The credential's text names its kind, and the user if there is one, but not the secret.
        Assert.Equal(described, network.DashboardCredential!.ToString());
        Assert.DoesNotContain(secret, network.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the arguments, the one variable to set (empty for none) and a fragment of the
    /// expected reason.
    /// </summary>
    public static TheoryData<string[], string, string> Refused => new()
    {
        { ["--port", "80", "--listen", "http://0.0.0.0:80"], "", "--port and --listen cannot be given together" },
        { ["--listen", "127.0.0.1:80"], "", "is not an address to listen on" },
        { ["--trusted-proxy", "proxy.example"], "", "is not a proxy's address or network" },
        { ["--rate-limit", "fast"], "", "is not a rate" },
        { ["--listen", "https://0.0.0.0:443"], "", "an https address needs --certificate" },
        { ["--certificate-key", "key.pem"], "", "--certificate-key needs --certificate" },
        { ["--dashboard-user", "studio"], "", "--dashboard-user needs its password in INVADERS_ADSERVER_DASHBOARD_PASSWORD" },
        { [], CommandLine.DashboardPasswordVariable, "is set but --dashboard-user is not" },
        { ["--dashboard-user", "studio"], CommandLine.DashboardTokenVariable, "give the dashboard one credential" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Settings_that_do_not_fit_are_refused_with_the_reason(string[] args, string variable, string expected)
    {
        var environment = variable.Length == 0 ? NoSecrets : new Dictionary<string, string> { [variable] = "x" };
        // For the clash of credentials the user gets a password as well. Without it, the missing
        // password would be a second fault, and the refusal might name that one instead.
        if (args.Contains("--dashboard-user") && variable == CommandLine.DashboardTokenVariable)
        {
            environment[CommandLine.DashboardPasswordVariable] = "y";
        }

        // ThrowsAny also accepts exceptions derived from FormatException, which Throws would not.
        var failure = Assert.ThrowsAny<FormatException>(() => CommandLine.Parse(args, name => environment.GetValueOrDefault(name)));
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_program_prints_every_address_and_that_a_dashboard_facing_the_network_is_closed()
    {
        using var data = new Support.TempFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "AdServer.dll"), "--listen", "http://0.0.0.0:0", "--listen", "http://[::1]:0", "--db", data.File("r.db") })
        {
            start.ArgumentList.Add(arg);
        }

        // A child process inherits the environment of the test run. A credential set there would
        // open the dashboard and change the line expected below.
        start.Environment.Remove(CommandLine.DashboardTokenVariable);
        start.Environment.Remove(CommandLine.DashboardPasswordVariable);
        using var process = Process.Start(start)!;
        // Reading of the error stream starts before the output loop. If it waited, a child filling
        // that pipe would block and the loop would never see its next line.
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        // The loop ends at the prompt printed after the addresses, or at null if the program exits
        // early. The prompt itself is not kept.
        while (await process.StandardOutput.ReadLineAsync() is { } line && !line.StartsWith("press Ctrl+C", StringComparison.Ordinal))
        {
            lines.Add(line);
        }

        // The program serves until it is stopped, and the error stream reaches its end only when
        // the process is gone, so the kill comes before the errors are awaited.
        process.Kill();
        await process.WaitForExitAsync();
        var listening = lines.FindIndex(l => l.StartsWith("ad server listening on ", StringComparison.Ordinal));
        Assert.Matches(@"^ad server listening on http://127\.0\.0\.1:\d+/$", lines[listening]);
        Assert.Matches(@"^  also on http://\[::1\]:\d+/$", lines[listening + 1]);
        Assert.Contains("  statistics: closed (no dashboard credential or dashboard address; see --help)", lines);
        Assert.Empty(await errors);
    }

    /// <summary>
    /// Looks variables up in the dictionary, where an absent name gives null just as an unset
    /// variable does.
    /// </summary>
    private static AdServerNetwork Parse(string[] args, Dictionary<string, string> environment) =>
        CommandLine.Parse(args, name => environment.GetValueOrDefault(name)).Options.Network;
}

using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;
using AdServer.Faults;
using AdServer.Hosting.DashboardAccess;
using AdServer.Hosting.Listening;
using AdServer.Hosting.RateLimiting;

namespace AdServer.Hosting;

/// <summary>What the standalone program was asked to do.</summary>
internal sealed record CommandLine(AdServerOptions Options, string? GenerateSamplesFolder, bool ShowHelp)
{
    /// <summary>With --version: print <see cref="Version"/> and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>The one version of the build (set in Directory.Build.props).</summary>
    public static string Version { get; } =
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The exit code of a program run with a wrong command line.</summary>
    public const int UsageErrorExitCode = 2;

    /// <summary>The environment variable of the dashboard's bearer token (a secret is never taken from the command line, which every user can list).</summary>
    public const string DashboardTokenVariable = "INVADERS_ADSERVER_DASHBOARD_TOKEN";

    /// <summary>The environment variable of the password of --dashboard-user.</summary>
    public const string DashboardPasswordVariable = "INVADERS_ADSERVER_DASHBOARD_PASSWORD";

    /// <summary>The environment variable of the password of --certificate's file or key.</summary>
    public const string CertificatePasswordVariable = "INVADERS_ADSERVER_CERTIFICATE_PASSWORD";

    /// <summary>Reads the arguments, and the secrets from the process's environment.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args) => Parse(args, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads the arguments, the secrets from <paramref name="environment"/>; throws
    /// <see cref="FormatException"/> with the parser's messages for bad ones, and
    /// <see cref="SettingsException"/> when the settings do not fit together.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var command = new AdServerCommand();
        var result = command.Parse(args);
        if (result.Action is HelpAction)
        {
            // Asking for help wins over any fault of the rest; the rest is still read when it is right.
            var rest = command.Parse(command.WithoutHelp(args));
            return rest.Errors.Count == 0 ? Read(command, rest, _ => null) with { ShowHelp = true } : new CommandLine(new AdServerOptions(), null, true);
        }

        if (result.Errors.Count > 0)
        {
            throw new FormatException(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        }

        if (result.GetResult(command.Version) is not null)
        {
            return new CommandLine(new AdServerOptions(), null, false) { ShowVersion = true };
        }

        return Read(command, result, environment);
    }

    /// <summary>Writes the help that a command line asked for: the program's, or its command's.</summary>
    public static void WriteHelp(IReadOnlyList<string> args, TextWriter to) => Invoke(args, to);

    /// <summary>Writes what is wrong with a command line, the options it may have meant, and the help.</summary>
    public static void WriteErrors(IReadOnlyList<string> args, TextWriter to)
    {
        var command = new AdServerCommand();
        var result = command.Parse(args);
        // --version with other words is refused, but its own action would print the version instead of saying so.
        if (result.GetResult(command.Version) is not null)
        {
            foreach (var error in result.Errors)
            {
                to.WriteLine(error.Message);
            }

            return;
        }

        Invoke(args, to);
    }

    private static CommandLine Read(AdServerCommand command, ParseResult result, Func<string, string?> environment)
    {
        if (result.CommandResult.Command == command.GenerateSamples)
        {
            return new CommandLine(new AdServerOptions(), result.GetValue(command.SamplesFolder), false);
        }

        var options = new AdServerOptions
        {
            Port = result.GetValue(command.Port),
            DataFolder = result.GetValue(command.Data),
            DatabasePath = result.GetValue(command.Db),
            Durability = result.GetValue(command.Durability),
            KeepReportsDays = result.GetValue(command.KeepDays),
            Faults = result.GetValue(command.Fault) ?? AdServerFaults.None,
        };
        return new CommandLine(options with { Network = ReadNetwork(command, result, environment) }, null, false);
    }

    private static AdServerNetwork ReadNetwork(AdServerCommand command, ParseResult result, Func<string, string?> environment)
    {
        ListenAddress[] listen = result.GetValue(command.Listen) is { Length: > 0 } given ? given : [];
        var certificate = result.GetValue(command.Certificate) is { } path
            ? new ServerCertificate(path, result.GetValue(command.CertificateKey), Secret(environment, CertificatePasswordVariable))
            : null;
        if (certificate is null && result.GetValue(command.CertificateKey) is not null)
        {
            throw new SettingsException("--certificate-key needs --certificate");
        }

        var dashboardListen = result.GetValue(command.DashboardListen) is { Length: > 0 } own ? own : [];
        if (certificate is null && listen.Concat(dashboardListen).Any(a => a.Https))
        {
            throw new SettingsException("an https address needs --certificate");
        }

        var facesNetwork = listen.Any(a => !a.IsLoopback);
        return new AdServerNetwork
        {
            Listen = listen,
            DashboardListen = dashboardListen,
            Certificate = certificate,
            TrustedProxies = result.GetValue(command.TrustedProxy) is { Length: > 0 } proxies ? proxies : [],
            DashboardCredential = ReadCredential(result.GetValue(command.DashboardUser), environment),
            RateLimit = command.ReadRateLimit(result, facesNetwork ? ClientRateLimit.FacingNetwork : null),
        };
    }

    private static DashboardCredential? ReadCredential(string? user, Func<string, string?> environment)
    {
        var token = Secret(environment, DashboardTokenVariable);
        var password = Secret(environment, DashboardPasswordVariable);
        return (user, token, password) switch
        {
            (null, null, null) => null,
            (null, { } t, null) => DashboardCredential.Token(t),
            ({ } u, null, { } p) when !u.Contains(':', StringComparison.Ordinal) => DashboardCredential.UserAndPassword(u, p),
            ({ } u, null, _) when u.Contains(':', StringComparison.Ordinal) => throw new SettingsException("--dashboard-user: a user name cannot hold \":\""),
            ({ }, null, null) => throw new SettingsException($"--dashboard-user needs its password in {DashboardPasswordVariable}"),
            (null, null, { }) => throw new SettingsException($"{DashboardPasswordVariable} is set but --dashboard-user is not"),
            _ => throw new SettingsException($"give the dashboard one credential: {DashboardTokenVariable}, or --dashboard-user with {DashboardPasswordVariable}"),
        };
    }

    private static string? Secret(Func<string, string?> environment, string variable) =>
        environment(variable) is { Length: > 0 } value ? value : null;

    private static void Invoke(IReadOnlyList<string> args, TextWriter to) =>
        new AdServerCommand().Parse(args).Invoke(new InvocationConfiguration { Output = to, Error = to });
}

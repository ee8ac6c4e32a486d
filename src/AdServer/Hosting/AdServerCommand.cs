/*
 * Declares the server's command-line grammar and turns the words typed into typed values. Each
 * option is a property carrying its own parser, and the constructor gathers them under the root
 * command with two checks that span several options. Parsers and checks record bad input as errors
 * on the parse result instead of throwing, so one run can report several mistakes. CommandLine
 * creates an instance, calls Parse, looks at the errors first and only then reads values, using
 * this instance's option objects as keys; a result must therefore be read through the instance
 * that produced it.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using AdServer.Faults;
using AdServer.Hosting.Listening;
using AdServer.Hosting.RateLimiting;
using IPNetwork = System.Net.IPNetwork;

namespace AdServer.Hosting;

/// <summary>
/// The standalone program's command line as a System.CommandLine root command: the server's
/// options, and the generate-samples command. <see cref="CommandLine"/> turns a parse into its values.
/// </summary>
internal sealed class AdServerCommand
{
    /// <summary>
    /// Property initialisers run before this body, so the options already exist when they are put
    /// into the root command. An option that is declared but left out of the list below would not
    /// be recognised on the command line.
    /// </summary>
    public AdServerCommand()
    {
        GenerateSamples = new Command("generate-samples", "Write the sample data folder (catalogue.json and pictures/) into FOLDER and exit.") { SamplesFolder };
        GenerateSamples.Validators.Add(RefuseServerOptions);
        Root = new RootCommand("The reference ad server of Invaders, on loopback unless told otherwise.")
        {
            Port, Data, Db, Durability, KeepDays, Fault, Listen, DashboardListen, Certificate, CertificateKey, TrustedProxy, DashboardUser, RateLimit, GenerateSamples,
        };
        Root.Validators.Add(RefusePortWithListen);
        // The options, the command and --version are all there is: no [directives].
        Version = Root.Options.OfType<VersionOption>().Single();
        Root.Directives.Clear();
        // Without a command the program serves; it does so itself once the command line is read.
        Root.SetAction(_ => { });
    }

    public RootCommand Root { get; }

    /// <summary>--version, which prints the build's one version; alone on the command line.</summary>
    public VersionOption Version { get; }

    /// <summary>
    /// CommandLine compares the parsed command with this very object to choose between writing
    /// samples and serving.
    /// </summary>
    public Command GenerateSamples { get; }

    public Argument<string> SamplesFolder { get; } = new("FOLDER") { Description = "The folder to write into (made when missing)." };

    /// <summary>
    /// The default makes the parser add an implicit result even when the option is absent, which is
    /// why the two validators below skip implicit results.
    /// </summary>
    public Option<int> Port { get; } = new("--port")
    {
        HelpName = "N",
        Description = "Loopback port to listen on (0 picks a free port).",
        DefaultValueFactory = _ => AdServerDefaults.Port,
        CustomParser = ParsePort,
    };

    /// <summary>
    /// Has no default here: when absent its value is null, which CommandLine passes on as a null
    /// DataFolder.
    /// </summary>
    public Option<string> Data { get; } = new("--data")
    {
        HelpName = "FOLDER",
        Description = "Data folder with catalogue.json and pictures/ (default: the shipped SampleData).",
    };

    /// <summary>
    /// The text is not examined here; file path or connection string, it goes unchanged into
    /// DatabasePath.
    /// </summary>
    public Option<string> Db { get; } = new("--db")
    {
        HelpName = "FILE|CONNECTION",
        Description = "Report store: a SQLite file (default: InvadersAdServer/reports.db in the local app data folder), or a PostgreSQL connection string (postgresql://... or Host=...;Database=...).",
    };

    public Option<ReportDurability> Durability { get; } = new("--durability")
    {
        HelpName = "durable|fast",
        Description = "durable: a report is answered once its commit is on the disk, surviving a power cut; fast: once the operating system has it, surviving a kill of the server only, for more posts a second (default: durable).",
        DefaultValueFactory = _ => ReportDurability.Durable,
        CustomParser = ParseDurability,
    };

    public Option<int?> KeepDays { get; } = new("--keep-days")
    {
        HelpName = "N",
        Description = "Delete reports received more than N days ago, in the background; the dashboard's hourly counts stay (default: keep every report).",
        CustomParser = ParseKeepDays,
    };

    /// <summary>
    /// Yields null when absent, and CommandLine.Read then puts AdServerFaults.None in its place.
    /// </summary>
    public Option<AdServerFaults> Fault { get; } = new("--fault")
    {
        HelpName = "MODE",
        Description = "The fault to play: none, refuse, status:CODE, slow:MILLISECONDS, malformed or drop (default: none).",
        CustomParser = ParseFault,
    };

    /// <summary>
    /// The array type is what makes the option repeatable: "--listen A --listen B" arrives at
    /// ParseEach as one result with two tokens.
    /// </summary>
    public Option<ListenAddress[]> Listen { get; } = new("--listen")
    {
        HelpName = "URL",
        Description = "Address for the players, repeatable: http://HOST:PORT or https://HOST:PORT, HOST an IP address, [IPv6], * (every interface) or localhost (default: http://127.0.0.1:47811).",
        CustomParser = result => ParseEach(result, ListenAddress.Parse),
    };

    public Option<ListenAddress[]> DashboardListen { get; } = new("--dashboard-listen")
    {
        HelpName = "URL",
        Description = "Address of the dashboard's own, repeatable: /stats, its exports and /metrics are served there and not on the players' addresses.",
        CustomParser = result => ParseEach(result, ListenAddress.Parse),
    };

    /// <summary>
    /// Whether an https address has a certificate, and a key file its certificate, is checked in
    /// CommandLine.ReadNetwork, since it depends on several options together.
    /// </summary>
    public Option<string> Certificate { get; } = new("--certificate")
    {
        HelpName = "FILE",
        Description = $"Certificate of the https addresses: PEM (with its key, or see --certificate-key) or PFX; a password in {CommandLine.CertificatePasswordVariable}.",
    };

    public Option<string> CertificateKey { get; } = new("--certificate-key")
    {
        HelpName = "FILE",
        Description = "PEM file of the certificate's private key, when it is not in the certificate's file.",
    };

    public Option<IPNetwork[]> TrustedProxy { get; } = new("--trusted-proxy")
    {
        HelpName = "ADDRESS[/PREFIX]",
        Description = "Reverse proxy whose X-Forwarded-For and X-Forwarded-Proto are believed, repeatable: an address or a network (default: none).",
        CustomParser = result => ParseEach(result, TrustedProxies.Parse),
    };

    public Option<string> DashboardUser { get; } = new("--dashboard-user")
    {
        HelpName = "NAME",
        Description = $"User name of the dashboard's HTTP Basic credential; the password is read from {CommandLine.DashboardPasswordVariable}. A bearer token instead: {CommandLine.DashboardTokenVariable}.",
    };

    /// <summary>The rate as written; <see cref="ReadRateLimit"/> reads it once it is checked.</summary>
    public Option<string> RateLimit { get; } = new("--rate-limit")
    {
        HelpName = "N/s|N/min|N/h|off",
        Description = $"Requests each client address may make to the players' paths (default: {ClientRateLimit.FacingNetwork} when listening beyond loopback, else off).",
        Validators = { CheckRateLimit },
    };

    /// <summary>The rate limit given: null for "off"; <paramref name="otherwise"/> when none was given.</summary>
    public ClientRateLimit? ReadRateLimit(ParseResult result, ClientRateLimit? otherwise) => result.GetValue(RateLimit) switch
    {
        null => otherwise,
        "off" => null,
        var text => ClientRateLimit.Parse(text),
    };

    /// <summary>Words are taken as they stand: a value beginning with "@" is a file name, not a response file.</summary>
    public static ParserConfiguration Configuration { get; } = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Bad arguments do not throw here; they end up in the result's Errors. Parsing leaves the
    /// options unchanged, so CommandLine can parse a second time on the same instance when help was
    /// asked for.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, Configuration);

    /// <summary>The arguments less the help option's names.</summary>
    public IReadOnlyList<string> WithoutHelp(IReadOnlyList<string> args)
    {
        var help = Root.Options.OfType<HelpOption>().Single();
        // Whole words are compared, wherever they stand, and the name is tested apart from the
        // aliases: "--port 5 --help" becomes "--port 5".
        return [.. args.Where(arg => arg != help.Name && !help.Aliases.Contains(arg))];
    }

    // "AdServer --port 5 generate-samples out" would otherwise drop the port without a word.
    private static void RefuseServerOptions(CommandResult result)
    {
        // Options written before the command word belong to the parent's result. Without the
        // Implicit test, the default of --port could count as given and refuse a plain
        // "generate-samples out".
        if (result.Parent is CommandResult root && root.Children.OfType<OptionResult>().Any(option => !option.Implicit))
            result.AddError("generate-samples takes one folder and none of the server's options");
    }

    private static void RefusePortWithListen(CommandResult result)
    {
        // Only options actually typed are collected; otherwise the default port would clash with a
        // lone --listen.
        var given = result.Children.OfType<OptionResult>().Where(o => !o.Implicit).Select(o => o.Option.Name).ToHashSet();
        if (given.Contains("--port") && given.Contains("--listen"))
            result.AddError("--port and --listen cannot be given together: give the loopback port as --listen http://127.0.0.1:PORT");
    }

    /// <summary>
    /// Converts the tokens in the order given. A FormatException becomes an error and the loop goes
    /// on, so two bad addresses give two messages; any other exception escapes.
    /// </summary>
    private static T[] ParseEach<T>(ArgumentResult result, Func<string, T> parse)
    {
        var values = new List<T>();
        foreach (var token in result.Tokens)
        {
            try
            {
                values.Add(parse(token.Value));
            }
            catch (FormatException e)
            {
                // The cast holds because this helper serves options only; the argument of a
                // command has no OptionResult as its parent.
                result.AddError($"{((OptionResult)result.Parent!).Option.Name}: {e.Message}");
            }
        }

        // After an error the array lacks the bad values, but CommandLine does not read values from
        // a result with errors.
        return [.. values];
    }

    /// <summary>
    /// Only checks, dropping the parsed rate. The option stays text because ReadRateLimit must tell
    /// "not given" (the caller's fallback) from "off" (no limit), and a nullable rate would be null
    /// for both.
    /// </summary>
    private static void CheckRateLimit(OptionResult result)
    {
        var given = result.Tokens.Single().Value;
        try
        {
            if (given != "off")
                ClientRateLimit.Parse(given);
        }
        catch (FormatException e)
        {
            result.AddError($"--rate-limit: {e.Message}");
        }
    }

    private static int ParsePort(ArgumentResult result)
    {
        var given = result.Tokens.Single().Value;
        // NumberStyles.None admits digits alone, so "-1", "+80" and " 80" fail and no lower bound
        // is needed. 70000 parses but exceeds the limit; a number too large for an int fails in
        // TryParse.
        if (int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
            return port;
        result.AddError($"--port: \"{given}\" is not a port number");
        // Merely fills the return value; the error just recorded keeps it from being used as "pick
        // a free port".
        return 0;
    }

    private static ReportDurability ParseDurability(ArgumentResult result)
    {
        var given = result.Tokens.Single().Value;
        // The match is exact and case-sensitive, so "Fast" is refused.
        switch (given)
        {
            case "durable":
                return ReportDurability.Durable;
            case "fast":
                return ReportDurability.Fast;
            default:
                result.AddError($"--durability: \"{given}\" is neither durable nor fast");
                return ReportDurability.Durable;
        }
    }

    private static int? ParseKeepDays(ArgumentResult result)
    {
        var given = result.Tokens.Single().Value;
        // 0 is refused here, and digits-only parsing already rules out negative numbers.
        if (int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out var days) && days >= 1)
            return days;
        result.AddError($"--keep-days: \"{given}\" is not a number of days (1 or more)");
        // Null otherwise means that every report is kept; the recorded error stops it from being
        // taken that way.
        return null;
    }

    private static AdServerFaults? ParseFault(ArgumentResult result)
    {
        try
        {
            return AdServerFaults.Parse(result.Tokens.Single().Value);
        }
        catch (FormatException e)
        {
            // The message is passed on as AdServerFaults.Parse worded it, with no option name put
            // in front.
            result.AddError(e.Message);
            return null;
        }
    }
}

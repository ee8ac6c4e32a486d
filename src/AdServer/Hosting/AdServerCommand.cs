using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using AdServer.Faults;

namespace AdServer.Hosting;

/// <summary>
/// The standalone program's command line as a System.CommandLine root command: the server's
/// options, and the generate-samples command. <see cref="CommandLine"/> turns a parse into its values.
/// </summary>
internal sealed class AdServerCommand
{
    public AdServerCommand()
    {
        GenerateSamples = new Command("generate-samples", "Write the sample data folder (catalogue.json and pictures/) into FOLDER and exit.") { SamplesFolder };
        GenerateSamples.Validators.Add(RefuseServerOptions);
        Root = new RootCommand("The reference ad server of Invaders, on loopback.") { Port, Data, Db, Durability, KeepDays, Fault, GenerateSamples };
        // The options are all there is: no version option, no [directives].
        Root.Options.Remove(Root.Options.OfType<VersionOption>().Single());
        Root.Directives.Clear();
        // Without a command the program serves; it does so itself once the command line is read.
        Root.SetAction(_ => { });
    }

    public RootCommand Root { get; }

    public Command GenerateSamples { get; }

    public Argument<string> SamplesFolder { get; } = new("FOLDER") { Description = "The folder to write into (made when missing)." };

    public Option<int> Port { get; } = new("--port")
    {
        HelpName = "N",
        Description = "Loopback port to listen on (0 picks a free port).",
        DefaultValueFactory = _ => AdServerDefaults.Port,
        CustomParser = ParsePort,
    };

    public Option<string> Data { get; } = new("--data")
    {
        HelpName = "FOLDER",
        Description = "Data folder with catalogue.json and pictures/ (default: the shipped SampleData).",
    };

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

    public Option<AdServerFaults> Fault { get; } = new("--fault")
    {
        HelpName = "MODE",
        Description = "The fault to play: none, refuse, status:CODE, slow:MILLISECONDS, malformed or drop (default: none).",
        CustomParser = ParseFault,
    };

    /// <summary>Words are taken as they stand: a value beginning with "@" is a file name, not a response file.</summary>
    public static ParserConfiguration Configuration { get; } = new() { ResponseFileTokenReplacer = null };

    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, Configuration);

    /// <summary>The arguments less the help option's names.</summary>
    public IReadOnlyList<string> WithoutHelp(IReadOnlyList<string> args)
    {
        var help = Root.Options.OfType<HelpOption>().Single();
        return [.. args.Where(arg => arg != help.Name && !help.Aliases.Contains(arg))];
    }

    // "AdServer --port 5 generate-samples out" would otherwise drop the port without a word.
    private static void RefuseServerOptions(CommandResult result)
    {
        if (result.Parent is CommandResult root && root.Children.OfType<OptionResult>().Any(option => !option.Implicit))
            result.AddError("generate-samples takes one folder and none of the server's options");
    }

    private static int ParsePort(ArgumentResult result)
    {
        var given = result.Tokens.Single().Value;
        if (int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
            return port;
        result.AddError($"--port: \"{given}\" is not a port number");
        return 0;
    }

    private static ReportDurability ParseDurability(ArgumentResult result)
    {
        var given = result.Tokens.Single().Value;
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
        if (int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out var days) && days >= 1)
            return days;
        result.AddError($"--keep-days: \"{given}\" is not a number of days (1 or more)");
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
            result.AddError(e.Message);
            return null;
        }
    }
}

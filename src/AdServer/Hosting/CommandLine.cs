using System.CommandLine;
using System.CommandLine.Help;
using AdServer.Faults;

namespace AdServer.Hosting;

/// <summary>What the standalone program was asked to do.</summary>
internal sealed record CommandLine(AdServerOptions Options, string? GenerateSamplesFolder, bool ShowHelp)
{
    /// <summary>The exit code of a program run with a wrong command line.</summary>
    public const int UsageErrorExitCode = 2;

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with the parser's messages for bad ones.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var command = new AdServerCommand();
        var result = command.Parse(args);
        if (result.Action is HelpAction)
        {
            // Asking for help wins over any fault of the rest; the rest is still read when it is right.
            var rest = command.Parse(command.WithoutHelp(args));
            return rest.Errors.Count == 0 ? Read(command, rest) with { ShowHelp = true } : new CommandLine(new AdServerOptions(), null, true);
        }

        if (result.Errors.Count > 0)
        {
            throw new FormatException(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        }

        return Read(command, result);
    }

    /// <summary>Writes the help that a command line asked for: the program's, or its command's.</summary>
    public static void WriteHelp(IReadOnlyList<string> args, TextWriter to) => Invoke(args, to);

    /// <summary>Writes what is wrong with a command line, the options it may have meant, and the help.</summary>
    public static void WriteErrors(IReadOnlyList<string> args, TextWriter to) => Invoke(args, to);

    private static CommandLine Read(AdServerCommand command, ParseResult result)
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
        return new CommandLine(options, null, false);
    }

    private static void Invoke(IReadOnlyList<string> args, TextWriter to) =>
        new AdServerCommand().Parse(args).Invoke(new InvocationConfiguration { Output = to, Error = to });
}

using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;

namespace Invaders;

/// <summary>
/// The program's command line: where data lives, which ad server the game talks to, and an
/// optional render-and-screenshot run.
/// </summary>
public sealed record CommandLine(string? DataFolder, string? ScreenshotPath, int Frames, bool ShowHelp)
{
    /// <summary>False with --no-ad-server or --ad-server: the embedded reference ad server is not started.</summary>
    public bool StartEmbeddedAdServer { get; init; } = true;

    /// <summary>The base address of another ad server (--ad-server), or null for the shipped settings' one.</summary>
    public Uri? AdServerAddress { get; init; }

    /// <summary>A data folder for the embedded ad server's catalogue (--ad-data), or null for its sample data.</summary>
    public string? AdServerDataFolder { get; init; }

    /// <summary>With --version: print the version and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>With --ad-test: start in the ad test scene instead of the splash screen.</summary>
    public bool OpenAdTestScene { get; init; }

    /// <summary>With --ad-debugger: F9 opens the mediation debugger in this run, as in a debug build.</summary>
    public bool AllowAdDebugger { get; init; }

    /// <summary>Frames drawn before the screenshot when no count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The exit code of a program run with a wrong command line.</summary>
    public const int UsageErrorExitCode = 2;

    /// <summary>The words that ask for help or the version, which are answered without a window.</summary>
    public static IReadOnlyList<string> WindowlessWords { get; } = ["--help", "-h", "/h", "-?", "/?", "--version"];

    /// <summary>
    /// Whether the program may open its window before its command line is read: unless a word asks
    /// for help or the version, a window is wanted but for a wrong command line, where it closes unseen.
    /// </summary>
    public static bool WindowLikely(IReadOnlyList<string> args)
    {
        // Plain loops: the first thing a start runs, before the window opens, loads and runs no query code.
        var words = WindowlessWords;
        for (int i = 0; i < args.Count; i++)
        {
            for (int j = 0; j < words.Count; j++)
            {
                if (args[i] == words[j])
                    return false;
            }
        }
        return true;
    }

    /// <summary>The parsed command line, or the parser's error messages for a wrong one.</summary>
    public static (CommandLine? Parsed, string? Error) Parse(IReadOnlyList<string> args)
    {
        var command = new InvadersCommand();
        var result = command.Parse(args);
        if (result.Action is HelpAction)
        {
            // Asking for help wins over any fault of the rest; the rest is still read when it is right.
            var rest = command.Parse(command.WithoutHelp(args));
            return (rest.Errors.Count == 0 ? Read(command, rest) with { ShowHelp = true } : new CommandLine(null, null, DefaultScreenshotFrames, true), null);
        }
        if (result.Errors.Count > 0)
            return (null, string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        if (result.GetResult(command.Version) is not null)
            return (new CommandLine(null, null, DefaultScreenshotFrames, false) { ShowVersion = true }, null);
        return (Read(command, result), null);
    }

    /// <summary>Writes the list of options.</summary>
    public static void WriteHelp(TextWriter to) => Invoke(["--help"], to);

    /// <summary>Writes what is wrong with a command line, the options it may have meant, and the list of options.</summary>
    public static void WriteErrors(IReadOnlyList<string> args, TextWriter to)
    {
        var command = new InvadersCommand();
        var result = command.Parse(args);
        // --version with other words is refused, but its own action would print the version instead of saying so.
        if (result.GetResult(command.Version) is not null)
        {
            foreach (var error in result.Errors)
                to.WriteLine(error.Message);
            return;
        }
        Invoke(args, to);
    }

    private static CommandLine Read(InvadersCommand command, ParseResult result)
    {
        var adServer = result.GetValue(command.AdServer);
        return new CommandLine(result.GetValue(command.Data), result.GetValue(command.Screenshot), result.GetValue(command.Frames), false)
        {
            StartEmbeddedAdServer = !result.GetValue(command.NoAdServer) && adServer is null,
            AdServerAddress = adServer,
            AdServerDataFolder = result.GetValue(command.AdData),
            OpenAdTestScene = result.GetValue(command.AdTest),
            AllowAdDebugger = result.GetValue(command.AdDebugger),
        };
    }

    private static void Invoke(IReadOnlyList<string> args, TextWriter to) =>
        new InvadersCommand().Parse(args).Invoke(new InvocationConfiguration { Output = to, Error = to });
}

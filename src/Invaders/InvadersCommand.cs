/*
 * Builds the root command that recognises the game's options and reports bad input as errors in
 * the parse result instead of throwing. Each option is a property, so a caller can look up its
 * value in the result of Parse with the same object that was registered on the root. Checks come
 * in two layers: custom parsers judge a single value, and a validator on the root judges options
 * against each other.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Invaders;

/// <summary>
/// The program's options as a System.CommandLine root command: their names, help texts, value
/// checks and the rules between them. <see cref="CommandLine"/> turns a parse into its values.
/// </summary>
internal sealed class InvadersCommand
{
    public InvadersCommand()
    {
        // Property initialisers run before the constructor body, so the options listed here
        // already exist. RootCommand brings its own help and version options, which is why Version
        // is looked up afterwards.
        Root = new RootCommand("Invaders: rows of invaders march down the screen and you shoot them from a ship at the bottom.")
        {
            Data, NoAdServer, AdServer, AdData, AdTest, AdDebugger, Screenshot, Frames,
        };
        // The options and --version are all there is: no [directives].
        Version = Root.Options.OfType<VersionOption>().Single();
        Root.Directives.Clear();
        Root.Validators.Add(CheckCombinations);
    }

    public RootCommand Root { get; }

    /// <summary>--version, which prints the build's one version; alone on the command line.</summary>
    public VersionOption Version { get; }

    public Option<string> Data { get; } = new("--data")
    {
        HelpName = "folder",
        Description = "Keep saved settings and progress in this folder (default: the user's local application data folder + /Invaders).",
    };

    public Option<bool> NoAdServer { get; } = new("--no-ad-server")
    {
        Arity = ArgumentArity.Zero,
        Description = "Do not start the built-in reference ad server.",
    };

    public Option<Uri> AdServer { get; } = new("--ad-server")
    {
        HelpName = "url",
        Description = "Talk to the ad server at this base address instead (http or https, ending in \"/\"); the built-in one is not started.",
        CustomParser = ParseServerAddress,
    };

    public Option<string> AdData { get; } = new("--ad-data")
    {
        HelpName = "folder",
        Description = "Catalogue folder for the built-in ad server (default: its samples).",
    };

    public Option<bool> AdTest { get; } = new("--ad-test")
    {
        Arity = ArgumentArity.Zero,
        Description = "Open the ad test scene instead of the game.",
    };

    public Option<bool> AdDebugger { get; } = new("--ad-debugger")
    {
        Arity = ArgumentArity.Zero,
        Description = "Let F9 open the mediation debugger, which says why ads do or do not show (it is on anyway in a debug build and in the ad test scene).",
    };

    public Option<string> Screenshot { get; } = new("--screenshot")
    {
        HelpName = "file",
        Description = "Render, save a PNG screenshot of the window and exit.",
    };

    /// <summary>
    /// The default factory gives this option a result even when it is not typed; CheckCombinations
    /// tells the two apart by Implicit.
    /// </summary>
    public Option<int> Frames { get; } = new("--frames")
    {
        HelpName = "n",
        Description = "With --screenshot: frames to run first.",
        DefaultValueFactory = _ => CommandLine.DefaultScreenshotFrames,
        CustomParser = ParseFrameCount,
    };

    /// <summary>Words are taken as they stand: a value beginning with "@" is a file name, not a response file.</summary>
    public static ParserConfiguration Configuration { get; } = new() { ResponseFileTokenReplacer = null };

    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, Configuration);

    /// <summary>The arguments less the help option's names.</summary>
    public IReadOnlyList<string> WithoutHelp(IReadOnlyList<string> args)
    {
        // Names come from the registered option, so they match what the parser accepts. Only whole
        // words equal to one are dropped.
        var help = Root.Options.OfType<HelpOption>().Single();
        return [.. args.Where(arg => arg != help.Name && !help.Aliases.Contains(arg))];
    }

    private void CheckCombinations(CommandResult result)
    {
        // A default leaves an implicit result, so only a typed --frames counts: "--frames 5" alone
        // is an error, no options at all is not.
        if (result.GetResult(Frames) is { Implicit: false } && result.GetResult(Screenshot) is null)
            result.AddError("--frames only goes with --screenshot.");
        // These options have no default factory, so a null result means the option was not given.
        if (result.GetResult(AdData) is not null && (result.GetResult(NoAdServer) is not null || result.GetResult(AdServer) is not null))
            result.AddError("--ad-data only goes with the built-in ad server.");
    }

    private static Uri? ParseServerAddress(ArgumentResult result)
    {
        var given = result.Tokens.Single().Value;
        if (Uri.TryCreate(given, UriKind.Absolute, out var address)
            && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
            && given.EndsWith('/'))
            return address;
        result.AddError($"--ad-server needs an http or https address ending in \"/\", not '{given}'.");
        return null;
    }

    private static int ParseFrameCount(ArgumentResult result)
    {
        var given = result.Tokens.Single().Value;
        // NumberStyles.None takes digits only, so "-5", "+5" and "1,000" fail, as does 2147483648,
        // which overflows an int; "0" parses but fails the second test.
        if (int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0)
            return frames;
        result.AddError($"--frames needs a whole number above zero, not '{given}'.");
        // Only fills the return value; the error added above is what marks the parse as failed.
        return 0;
    }
}

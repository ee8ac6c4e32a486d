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

    /// <summary>With --ad-test: start in the ad test scene instead of the splash screen.</summary>
    public bool OpenAdTestScene { get; init; }

    /// <summary>Frames drawn before the screenshot when no count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public const string Usage = """
        Usage: Invaders [options]

          --data <folder>        keep saved settings and progress in this folder
                                 (default: the user's local application data folder + /Invaders)
          --no-ad-server         do not start the built-in reference ad server
          --ad-server <url>      talk to the ad server at this base address instead
                                 (http or https, ending in "/"); the built-in one is not started
          --ad-data <folder>     catalogue folder for the built-in ad server (default: its samples)
          --ad-test              open the ad test scene instead of the game
          --screenshot <file>    render, save a PNG screenshot of the window and exit
          --frames <n>           with --screenshot: frames to run first (default 60)
          --help                 show this help
        """;

    /// <summary>The parsed command line, or an error message for a wrong one.</summary>
    public static (CommandLine? Parsed, string? Error) Parse(IReadOnlyList<string> args)
    {
        string? data = null, screenshot = null, adData = null;
        int? frames = null;
        bool help = false, embedded = true, adTest = false;
        Uri? adServer = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--no-ad-server":
                    embedded = false;
                    break;
                case "--ad-test":
                    adTest = true;
                    break;
                case "--ad-server" or "--ad-data":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return (null, $"{arg} needs a value.");
                    string given = args[++i];
                    if (arg == "--ad-data")
                    {
                        adData = given;
                        break;
                    }
                    if (!Uri.TryCreate(given, UriKind.Absolute, out adServer)
                        || (adServer.Scheme != Uri.UriSchemeHttp && adServer.Scheme != Uri.UriSchemeHttps)
                        || !given.EndsWith('/'))
                        return (null, $"--ad-server needs an http or https address ending in \"/\", not '{given}'.");
                    embedded = false;
                    break;
                case "--data" or "--screenshot" or "--frames":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return (null, $"{arg} needs a value.");
                    string value = args[++i];
                    if (arg == "--data")
                        data = value;
                    else if (arg == "--screenshot")
                        screenshot = value;
                    else if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
                        frames = n;
                    else
                        return (null, $"--frames needs a whole number above zero, not '{value}'.");
                    break;
                default:
                    return (null, $"Unknown option '{arg}'.");
            }
        }
        if (frames is not null && screenshot is null)
            return (null, "--frames only goes with --screenshot.");
        if (adData is not null && !embedded)
            return (null, "--ad-data only goes with the built-in ad server.");
        return (new CommandLine(data, screenshot, frames ?? DefaultScreenshotFrames, help)
        {
            StartEmbeddedAdServer = embedded,
            AdServerAddress = adServer,
            AdServerDataFolder = adData,
            OpenAdTestScene = adTest,
        }, null);
    }
}

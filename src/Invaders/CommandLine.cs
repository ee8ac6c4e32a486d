namespace Invaders.App;

/// <summary>The program's command line: where data lives, and an optional render-and-screenshot run.</summary>
public sealed record CommandLine(string? DataFolder, string? ScreenshotPath, int Frames, bool ShowHelp)
{
    /// <summary>Frames drawn before the screenshot when no count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public const string Usage = """
        Usage: Invaders [options]

          --data <folder>        keep saved settings and progress in this folder
                                 (default: the user's local application data folder + /Invaders)
          --screenshot <file>    render, save a PNG screenshot of the window and exit
          --frames <n>           with --screenshot: frames to run first (default 60)
          --help                 show this help
        """;

    /// <summary>The parsed command line, or an error message for a wrong one.</summary>
    public static (CommandLine? Parsed, string? Error) Parse(IReadOnlyList<string> args)
    {
        string? data = null, screenshot = null;
        int? frames = null;
        bool help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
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
        return (new CommandLine(data, screenshot, frames ?? DefaultScreenshotFrames, help), null);
    }
}

/*
 * Reads the command line in one left-to-right pass into a settings record: defaults come first,
 * each recognised option overwrites its own value, so the last repeat wins, and one bad argument
 * discards everything.
 */
namespace SquareGame;

/// <summary>The game's command line.</summary>
public sealed record SquareOptions(string AdServer, string? DataFolder, bool ShowDebugger, string? ScreenshotPath)
{
    public const string AdServerVariable = "SQUAREGAME_AD_SERVER";

    public const string DefaultAdServer = "http://127.0.0.1:47811/";

    /// <summary>The options, or null for a command line it does not understand.</summary>
    public static SquareOptions? Parse(IReadOnlyList<string> args)
    {
        string adServer = Environment.GetEnvironmentVariable(AdServerVariable) is { Length: > 0 } set ? set : DefaultAdServer;
        string? data = null, screenshot = null;
        bool debugger = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--ad-server" when i + 1 < args.Count && Uri.TryCreate(args[i + 1], UriKind.Absolute, out var url) && url.AbsoluteUri.EndsWith('/'):
                    adServer = url.AbsoluteUri;
                    i++;
                    break;
                case "--data" when i + 1 < args.Count:
                    data = args[++i];
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                case "--debugger":
                    debugger = true;
                    break;
                default:
                    // An option given last without its value also lands here, since i + 1 equals
                    // args.Count and its guard fails.
                    return null;
            }
        }
        return new SquareOptions(adServer, data, debugger, screenshot);
    }
}

using Ads.Debugger;
using Engine.Raylib.Hosting;

namespace SquareGame;

/// <summary>
/// Opens the game's window. Options: --ad-server URL (the reference ad server's base address, ending
/// in "/"; by default SQUAREGAME_AD_SERVER, else http://127.0.0.1:47811/), --data FOLDER (its stored
/// data), --debugger (the mediation debugger shown from the start; F9 shows and hides it), and
/// --screenshot FILE (once the banner has loaded, save the window as a PNG file and exit).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = SquareOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: SquareGame [--ad-server URL] [--data FOLDER] [--debugger] [--screenshot FILE]");
            return 2;
        }
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Title = "Square Game",
                DataFolder = options.DataFolder ?? DesktopHostOptions.UserDataFolder("SquareGame"),
            });
            GameStart.Start(host.Context, options.AdServer);
            var ads = host.Context.Scene.Find("Ads")!.GetComponent<SquareAds>()!;
            if (options.ShowDebugger)
                ads.GetComponent<MediationDebugger>()?.Show();
            if (options.ScreenshotPath is null)
            {
                host.Run();
                return 0;
            }
            if (!host.RunUntil(() => ads.bannerLoaded, TimeSpan.FromSeconds(60)))
            {
                Console.Error.WriteLine("The banner did not load within 60 seconds.");
                return 1;
            }
            host.RunFrames(30); // the banner slides in and the debugger refreshes
            host.TakeScreenshot(options.ScreenshotPath);
            Console.WriteLine($"Screenshot saved to {Path.GetFullPath(options.ScreenshotPath)}");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}

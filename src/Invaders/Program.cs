using Ads.Debugger;
using Engine.Raylib.Hosting;
using Invaders.Windows;

namespace Invaders;

public static class Program
{
    public static int Main(string[] args)
    {
        // The command line is read on a thread of its own while the window opens unseen (the slowest
        // step of a start); a window that the command line turns out not to want closes without being seen.
        bool windowLikely = CommandLine.WindowLikely(args);
        if (windowLikely)
            PreparedWindow.CheckDisplayAhead();
        var reading = CommandLineReading.Start(args, warmUp: windowLikely);
        using var window = windowLikely ? TryPrepareWindow() : null;
        reading.WindowOpened();
        var (command, _) = reading.Result();
        var dataFolder = command?.DataFolder ?? DesktopHostOptions.UserDataFolder(GameIdentity.Name);
        // A windowed program on Windows: its output goes to the console it was started from, or to a log file.
        if (OperatingSystem.IsWindows())
            WindowsConsole.Connect(dataFolder);
        if (command is null)
        {
            CommandLine.WriteErrors(args, Console.Error);
            return CommandLine.UsageErrorExitCode;
        }
        if (command.ShowHelp)
        {
            CommandLine.WriteHelp(Console.Out);
            return 0;
        }
        if (command.ShowVersion)
        {
            Console.WriteLine(GameIdentity.Version);
            return 0;
        }
        try
        {
            // The window first: with no display the game stops before the ad server or any stored file is touched.
            using var host = new DesktopHost(new DesktopHostOptions { Title = GameIdentity.Name, DataFolder = dataFolder }, window);
            host.Context.DevelopmentBuild = BuildConfiguration.IsDebug;
            // The ad library reads its switch from the environment when a scene builds its facade.
            if (command.AllowAdDebugger)
                Environment.SetEnvironmentVariable(MediationDebuggerSwitch.EnvironmentVariable, "1");
            if (command.AdServerAddress is not null && command.OpenAdTestScene)
                AdServerAddressOverride.Apply(host.Context.Resources, command.AdServerAddress);
            else if (command.AdServerAddress is not null)
                AdServerAddressOverride.ApplyBeforeNextScene(host.Context, command.AdServerAddress);
            SceneList.Register(host.Context);
            // The ad test scene builds its ad system at once, so there the built-in server starts, and
            // is waited for, first; elsewhere it starts after the first frame, which it would only slow.
            EmbeddedAdServer? adServer = null;
            try
            {
                if (command.OpenAdTestScene)
                {
                    adServer = StartAdServer(command, dataFolder, host);
                    adServer?.WaitForStart();
                }
                if (host.Context.Scenes.Count > 0)
                    host.Context.LoadFirstScene(command.OpenAdTestScene ? SceneList.AdTestIndex : 0);
                int frames = host.RunFrames(1);
                if (!command.OpenAdTestScene)
                    adServer = StartAdServer(command, dataFolder, host);
                if (command.ScreenshotPath is not null)
                {
                    host.RunFrames(command.Frames - frames);
                    host.TakeScreenshot(command.ScreenshotPath);
                    Console.WriteLine($"Screenshot saved to {Path.GetFullPath(command.ScreenshotPath)}");
                }
                else
                {
                    host.Run();
                }
            }
            finally
            {
                adServer?.Dispose();
            }
            // Changes the store held back for its next write are kept when the game ends.
            host.Context.Store.Save();
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    // The ad system, built with the game scene after the splash (or at once in the ad test scene),
    // finds the built-in server listening, unless its start takes more than a few seconds.
    private static EmbeddedAdServer? StartAdServer(CommandLine command, string dataFolder, DesktopHost host)
    {
        if (!command.StartEmbeddedAdServer)
            return null;
        var started = EmbeddedAdServer.Start(command.AdServerDataFolder, EmbeddedAdServer.DatabasePathIn(dataFolder), Console.WriteLine);
        host.Context.Scenes.HoldLoadsWhile(() => started.HoldsSceneLoads);
        return started;
    }

    // Without a display this is null, and the host's own open says why.
    private static PreparedWindow? TryPrepareWindow()
    {
        try
        {
            return PreparedWindow.Open(GameIdentity.Name);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

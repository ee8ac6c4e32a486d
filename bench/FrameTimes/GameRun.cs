/*
 * Takes one build through a fixed script and gathers its timings from the frame logs. Run launches
 * the game to its title, then through an interstitial and a played game, and a third time if a
 * command for the built-in server was given. The first two launches share a data folder, so the
 * second starts on whatever the first left there. A step that does not happen in time becomes a
 * note, and the run goes on. Once the launches have ended, the scenario's moments are looked up in
 * the logs and their highest figures stored by name.
 */
namespace FrameTimes;

/// <summary>Runs the scenario once against one build of the game.</summary>
public sealed class GameRun
{
    /// <summary>
    /// The limit for what must follow a launch: the banner, the interstitial or the ad modules.
    /// Later steps have limits of their own.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    /// <summary>
    /// CpuClock counts in hundredths of a second, so over 3 s the result moves in steps of about
    /// 0.003 cores.
    /// </summary>
    private static readonly TimeSpan CpuSpan = TimeSpan.FromSeconds(3);
    // How long the built-in server's launch is watched: its server's start and the title's first requests.
    private static readonly TimeSpan BuiltInServerWatch = TimeSpan.FromSeconds(8);
    // Where the interstitial's red close button sits in the 540 x 960 window.
    private readonly (int X, int Y) closeButton;
    private readonly string[] command;
    private readonly string[]? builtInServerCommand;
    private readonly string work;

    /// <param name="builtInServerCommand">The game started with its own ad server, for a third launch; null for none.</param>
    public GameRun(string[] command, string[]? builtInServerCommand, string work, (int X, int Y) closeButton)
    {
        this.command = command;
        this.builtInServerCommand = builtInServerCommand;
        this.work = work;
        this.closeButton = closeButton;
    }

    public LaunchResult Run()
    {
        var result = new LaunchResult();
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // Keyed by launch number, which is how a moment names the log it is looked up in.
        var logs = new Dictionary<int, FrameLog>();

        using (var first = Launch(data, Path.Combine(work, "launch1.csv")))
        {
            if (!first.WaitFor(log => log.FindMark(Scenario.Banner, true) >= 0, Patience))
                result.Notes.Add("first launch: no banner appeared");
            Thread.Sleep(1000);
            // Must come before Stop, since the CPU time is read from /proc while the process
            // lives.
            result.Cores["title"] = first.MeasureCores(CpuSpan);
            logs[1] = first.Stop();
            StartUp(result, "first launch", first, logs[1]);
        }

        using (var second = Launch(data, Path.Combine(work, "launch2.csv")))
        {
            if (second.WaitFor(log => log.FindMark(Scenario.Interstitial, true) >= 0, Patience))
            {
                Thread.Sleep(1000);
                result.Cores["interstitial"] = second.MeasureCores(CpuSpan);
                var window = Xdotool.FindWindow("Invaders");
                if (window is not null)
                    Xdotool.Click(window, closeButton.X, closeButton.Y);
                if (!second.WaitFor(log => Gone(log, Scenario.Interstitial), TimeSpan.FromSeconds(10)))
                    result.Notes.Add("second launch: the interstitial did not close");
            }
            else
            {
                result.Notes.Add("second launch: no interstitial appeared");
            }
            Thread.Sleep(500);
            // Looked up again because the search above happens only when an interstitial appeared.
            var gameWindow = Xdotool.FindWindow("Invaders");
            if (gameWindow is not null)
                Xdotool.Press(gameWindow, "space");
            if (second.WaitFor(log => log.FindMark(Scenario.Player, true) >= 0, TimeSpan.FromSeconds(10)))
            {
                Thread.Sleep(1000);
                result.Cores["play"] = second.MeasureCores(CpuSpan);
                // The title is searched for only from the player's first frame on, so title frames
                // from before the game do not count as its end.
                bool over = second.WaitFor(log => log.FindMark(Scenario.Title, true, Math.Max(0, log.FindMark(Scenario.Player, true))) >= 0, TimeSpan.FromSeconds(240));
                int shipsGone = over ? ShipsGone(FrameLog.Read(second.LogPath)) : 0;
                // The order matters: a count of lost ships means something only once the game has
                // ended, and the wait for an interstitial is worth making only after three losses.
                // At most one of these notes is added.
                if (!over)
                    result.Notes.Add("second launch: the game did not end");
                else if (shipsGone < 3)
                    // A landing formation removes the ship too, and the game asks for ads only after the third lost ship.
                    result.Notes.Add($"second launch: the formation reached the bottom (the ship went {shipsGone} times), so no interstitial was asked for");
                else if (!second.WaitFor(log => AfterTitleReturn(log, Scenario.Interstitial), TimeSpan.FromSeconds(15)))
                    result.Notes.Add("second launch: no interstitial after the lost game (or the formation landed after two lost ships)");
                Thread.Sleep(1000);
            }
            else
            {
                result.Notes.Add("second launch: Space did not start a game");
            }
            logs[2] = second.Stop();
            StartUp(result, "second launch", second, logs[2]);
        }

        if (builtInServerCommand is not null)
        {
            // A folder of its own keeps the data of the first two launches out of this one.
            var ownData = Path.Combine(work, "data-built-in-server");
            Directory.CreateDirectory(ownData);
            using var third = ChildProcess.Start(builtInServerCommand.Concat(new[] { "--data", ownData }), Path.Combine(work, "launch3.csv"), Scenario.Marks);
            // Which source serves its title (a network's stand-in or a house banner) is the server's weighted
            // choice, so the launch is watched for a fixed time from its start rather than up to one banner.
            if (!third.WaitFor(log => log.FindMark(Scenario.Modules, true) >= 0, Patience))
                result.Notes.Add("built-in server launch: the ad modules were not created");
            // Time already spent counts: modules seen after 3 s leave 5 s to sleep, and after 9 s
            // none.
            var watched = DateTime.UtcNow - third.LaunchedUtc;
            if (watched < BuiltInServerWatch)
                Thread.Sleep(BuiltInServerWatch - watched);
            logs[3] = third.Stop();
            StartUp(result, Scenario.BuiltInServerLaunch, third, logs[3]);
        }

        // Each moment's lookup receives the positions found before it, so the order of
        // Scenario.Moments matters. A miss is stored too, as -1.
        var found = new Dictionary<string, int>();
        foreach (var moment in Scenario.Moments)
        {
            if (!logs.TryGetValue(moment.Launch, out var log))
                continue;
            int at = moment.Find(log, found);
            found[moment.Name] = at;
            if (at < 0)
                continue;
            // Null when the range holds no rows.
            var worst = log.Worst(at, moment.Frames);
            if (worst is null)
                continue;
            result.WorstFrameMs[moment.Name] = worst.Value.WorkMicroseconds / 1000.0;
            result.WorstFrameDetail[moment.Name] = worst.Value.Describe();
            // The three maxima are taken separately, so they may come from different frames of the
            // moment.
            result.MostCpuMs[moment.Name] = log.MostCpu(at, moment.Frames) / 1000.0;
            result.MostTickDrawMs[moment.Name] = log.MostTickDraw(at, moment.Frames) / 1000.0;
        }
        return result;
    }

    private ChildProcess Launch(string data, string log) =>
        ChildProcess.Start(command.Concat(new[] { "--data", data }), log, Scenario.Marks);

    /// <summary>
    /// True once the mark has shown and a later frame lacks it. A mark that never showed is not
    /// gone: shown in rows 50 to 80, it is gone from row 81.
    /// </summary>
    private static bool Gone(FrameLog log, string mark)
    {
        int shown = log.FindMark(mark, true);
        return shown >= 0 && log.FindMark(mark, false, shown) >= 0;
    }

    /// <summary>
    /// Follows three events in order, each searched from the row of the one before: player, title,
    /// then the mark. An interstitial shown before the game therefore does not count.
    /// </summary>
    private static bool AfterTitleReturn(FrameLog log, string mark)
    {
        int start = log.FindMark(Scenario.Player, true);
        if (start < 0)
            return false;
        int title = log.FindMark(Scenario.Title, true, start);
        return title >= 0 && log.FindMark(mark, true, title) >= 0;
    }

    // How often the player's ship went between the game's start and the title's return.
    private static int ShipsGone(FrameLog log)
    {
        int at = log.FindMark(Scenario.Player, true);
        int title = log.FindMark(Scenario.Title, true, Math.Max(0, at));
        int gone = 0;
        // Alternates between the ship's loss and its return. With the ship in rows 100-299,
        // 350-499 and 560-699 and the title at 760, the losses at 300, 500 and 700 give 3; no
        // return follows, so at becomes -1 and the loop ends. A loss after the title's row is not
        // counted.
        while (at >= 0)
        {
            int lost = log.FindMark(Scenario.Player, false, at);
            if (lost < 0 || (title >= 0 && lost > title))
                break;
            gone++;
            at = log.FindMark(Scenario.Player, true, lost);
        }
        return gone;
    }

    /// <summary>
    /// BareRun calls this too, so start-up is computed alike for the bare window and the games. An
    /// empty log leaves no entry under the name.
    /// </summary>
    internal static void StartUp(LaunchResult result, string name, ChildProcess process, FrameLog log)
    {
        if (log.Rows.Count == 0)
            return;
        result.GapsMs[name] = log.PresentGaps().Select(g => g / 1000.0).ToList();
        var first = log.Rows[0];
        // Row times count from the log's origin, so adding it gives Unix microseconds at the end
        // of the first swap.
        long firstFrameEndUnix = log.OriginUnixMicroseconds + first.Start + first.WorkMicroseconds;
        // A tick is 100 ns, so ten make a microsecond. A first swap 850,000 microseconds after the
        // launch is stored as 850 ms.
        long launchedUnix = (process.LaunchedUtc - DateTime.UnixEpoch).Ticks / 10;
        result.StartUpMs[name] = (firstFrameEndUnix - launchedUnix) / 1000.0;
    }
}

/*
 * Reads the options, then measures the bare window and each build in rounds and prints the
 * comparison. One ad server and one temporary folder serve the whole run, with a subfolder per
 * round and one in it per game. Launches run one after another, and their results gather in lists
 * kept by label, which Report prints once the last round is over. RunAsync returns 2 for an
 * unknown option or a missing game or display, and 0 after the report.
 */
using System.Globalization;
using AdServer;

namespace FrameTimes;

/// <summary>The bench itself: its options, its ad server, the rounds of launches and the report.</summary>
public static class FrameBench
{
    public static async Task<int> RunAsync(string[] args)
    {
        var games = new List<(string Label, string Program)>();
        int rounds = 5;
        int adPort = 0;
        var close = (X: 0, Y: 0);
        bool keep = false;
        bool builtInServer = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard on each option with a value sends one that stands last, without its
                // value, to the default case instead of reading past the array.
                case "--game" when i + 1 < args.Length:
                    // Splits at the first = only, so new=/a/b=c gives the label new and the path
                    // /a/b=c. Without a = the text serves as both label and path.
                    var parts = args[++i].Split('=', 2);
                    games.Add(parts.Length == 2 ? (parts[0], Path.GetFullPath(parts[1])) : (parts[0], Path.GetFullPath(parts[0])));
                    break;
                case "--rounds" when i + 1 < args.Length:
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--ad-port" when i + 1 < args.Length:
                    adPort = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--display" when i + 1 < args.Length:
                    // The games, the bare window and xdotool all inherit it.
                    Environment.SetEnvironmentVariable("DISPLAY", args[++i]);
                    break;
                case "--keep":
                    keep = true;
                    break;
                case "--built-in-server":
                    builtInServer = true;
                    break;
                case "--close" when i + 1 < args.Length:
                    var xy = args[++i].Split(',');
                    close = (int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --game label=path/to/Invaders.dll or a published Invaders (repeatable), --rounds n, --ad-port n (0: a free one), --display :n, --close x,y, --keep (the frame logs), --built-in-server (a third launch with the game's own ad server, on the port its settings name).");
                    return 2;
            }
        }
        // Checked after the loop, because --display sets the variable there.
        if (games.Count == 0 || Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("Give at least one --game label=path/to/Invaders.dll, and run under a display (xvfb-run, or --display).");
            return 2;
        }
        // (0, 0) means no position was given. The default is 540 / 2 + 87 = 357 across and 960 -
        // 24 = 936 down.
        if (close == (0, 0))
            close = (BareWindow.Width / 2 + 87, BareWindow.Height - 24);

        // The lists exist before the first round, so a round only has to add to them.
        var results = new Dictionary<string, List<LaunchResult>> { [BareRun.Label] = new() };
        foreach (var game in games)
            results[game.Label] = new();
        var root = Directory.CreateTempSubdirectory("frame-times-");
        // The server is declared inside the try block, so it is disposed before the finally block
        // deletes the folder that holds its catalogue and database. The folder also goes when a
        // launch throws, unless --keep was given.
        try
        {
            // One server for every launch: the games are started with --ad-server, so none starts the built-in
            // one, except the launch --built-in-server asks for.
            await using var server = await ReferenceAdServer.StartAsync(new AdServerOptions
            {
                Port = adPort,
                DataFolder = HouseAdsCatalogue.WriteTo(Path.Combine(root.FullName, "catalogue")),
                DatabasePath = Path.Combine(root.FullName, "reports.db"),
            });
            Console.Error.WriteLine($"ad server on {server.BaseAddress}, display {Environment.GetEnvironmentVariable("DISPLAY")}");
            // With builds A, B and C, round 0 runs A B C, round 1 B C A, round 2 C A B, and round
            // 3 starts over with A.
            for (int round = 0; round < rounds; round++)
            {
                // Rotate the order, so no build always runs first (or last) on a busy machine.
                var order = games.Skip(round % games.Count).Concat(games.Take(round % games.Count)).ToList();
                var work = Directory.CreateDirectory(Path.Combine(root.FullName, "round" + round)).FullName;
                // Run blocks until its window has ended, so the bare window does not compete with
                // the games for the processor.
                results[BareRun.Label].Add(BareRun.Run(work));
                foreach (var game in order)
                {
                    var gameWork = Directory.CreateDirectory(Path.Combine(work, game.Label)).FullName;
                    Console.Error.WriteLine($"round {round + 1}/{rounds}: {game.Label}");
                    // Null makes GameRun leave out its third launch.
                    var ownServer = builtInServer ? BuildCommand.For(game.Program) : null;
                    var result = new GameRun(BuildCommand.For(game.Program, "--ad-server", server.BaseAddress.AbsoluteUri), ownServer, gameWork, close).Run();
                    results[game.Label].Add(result);
                    foreach (var (moment, detail) in result.WorstFrameDetail)
                        Console.Error.WriteLine($"  {moment}: {detail}");
                }
            }
            // The labels go in command-line order, which the rotation above does not touch.
            Report.Print(games.Select(g => g.Label).ToList(), results);
        }
        finally
        {
            if (keep)
                Console.Error.WriteLine("frame logs kept in " + root.FullName);
            else
                root.Delete(recursive: true);
        }
        return 0;
    }
}

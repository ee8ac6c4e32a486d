/*
 * Starts the game as a separate process and judges it from outside: by exit code, console text,
 * saved screenshot and the files it leaves in its data folder. Most tests go through RunProgram,
 * which waits for the program to end and returns both output streams joined. The ad server test
 * has to watch a game that keeps running, so it starts the process itself, polls the output and
 * the report database, and kills the game at the end. Tests that use a data folder work in a fresh
 * temporary directory, which is deleted only once the process has ended.
 */
using System.Diagnostics;
using Ads.Mediation;
using Ads.Platform.Storage;
using EndToEnd.Support;
using Invaders;
using TarvikLocalFiles;
using Xunit.Abstractions;

namespace EndToEnd.Window;

/// <summary>The Invaders program itself, run as a user would run it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExecutableTests
{
    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public ExecutableTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowFact]
    public void Screenshot_mode_renders_saves_a_png_and_exits()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // Only the parent exists so far, so finding this folder afterwards shows that the
            // program created it.
            var folder = Path.Combine(data.FullName, "data");
            var path = Artifacts.PathFor("program.png");
            // A picture left by an earlier run would let the checks pass even if nothing was
            // saved. Deleting a file that does not exist is harmless as long as its folder exists.
            File.Delete(path);
            var (code, stdout) = RunProgram("--data", folder, "--screenshot", path, "--frames", "3");
            output.WriteLine(stdout);
            Assert.Equal(0, code);
            Assert.Contains(path, stdout);
            Assert.True(Directory.Exists(folder), "the data folder is made");
            // The built-in ad server keeps its reports beside the game's data, unless a server already held its port.
            if (stdout.Contains("Reference ad server listening", StringComparison.Ordinal))
                Assert.True(File.Exists(EmbeddedAdServer.DatabasePathIn(folder)), "the ad server's reports go into the data folder");
            var shot = Pixels.LoadPng(path);
            Assert.Equal((540, 960), (shot.Width, shot.Height));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void Damaged_stored_files_are_reported_on_the_console_and_the_game_still_draws_its_title()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(data.FullName, "data")).FullName;
            // The JSON stops right after a colon, as if writing had been cut off, so it cannot be
            // parsed.
            File.WriteAllText(Path.Combine(folder, Engine.Core.EngineContext.StoreFileName), "{\"ints\":{\"HighScore\":");
            var ads = Directory.CreateDirectory(Path.Combine(folder, LocalFolders.localFolder)).FullName;
            // A priority list with empty slots, one whose count claims 200 million entries, and a house-ad list far beyond its size.
            using (var file = File.Create(Path.Combine(ads, LocalFiles.localBannerAd)))
                StoredValueFormat.Write(new List<ServedAd> { null!, new("TarvikAds", 4), null! }, file);
            // The last four header bytes, lowest first, are 0x0BEBC200 = 200,000,000, while only
            // 1024 bytes follow. A reader that reserved room by the count would ask for a huge
            // block before finding the data short.
            File.WriteAllBytes(Path.Combine(ads, LocalFiles.localIntersitialAd), [.. "TVKS"u8, 1, 0, 2, 0x00, 0xC2, 0xEB, 0x0B, .. new byte[1024]]);
            using (var file = File.Create(Path.Combine(ads, LocalFiles.localInterstitialData)))
            {
                file.Write([.. "TVKS"u8, 1, 0, 4]);
                // Growing the file by its length gives one byte more than the limit, the smallest
                // size that must be refused, without building that content in memory.
                file.SetLength(StoredTypeLimits.MaxHouseAdFileBytes + 1);
            }
            var path = Artifacts.PathFor("damaged-stored-files.png");
            File.Delete(path);

            // Past the two-second splash, into the game scene that builds the ad system; no ad server answers.
            var (code, stdout) = RunProgram("--data", folder, "--ad-server", "http://127.0.0.1:1/", "--screenshot", path, "--frames", "240");
            output.WriteLine(stdout);

            Assert.Equal(0, code);
            // Warnings are expected for the store and for two of the ad files. The list with empty
            // slots is not among them; it only has to cause no error.
            Assert.Contains("[Warning] Key-value store '", stdout);
            Assert.Contains("[Warning] Stored file \"interstitialAdType.dat\" could not be read", stdout);
            Assert.Contains("[Warning] Stored file \"localInterstitialAds.dat\" could not be read", stdout);
            Assert.DoesNotContain("[Error]", stdout);
            Assert.Contains("[Info] Enabling TarvikAds", stdout);
            // The title is drawn: the green ground line runs across the screen.
            var shot = Pixels.LoadPng(path);
            // The lower half is searched for one exact green, and more than half the screen's
            // width in pixels is needed: over 270 at a width of 540. A few stray green pixels are
            // not enough.
            Assert.True(Pixels.Count(shot, new Engine.Core.Rect(0f, 0f, shot.Width, shot.Height / 2f), new Engine.Core.Color(0.35f, 1f, 0.35f, 1f)) > shot.Width / 2,
                "the title's green ground line should be on screen");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_damaged_report_database_is_said_once_the_game_plays_and_exits_cleanly()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var folder = Path.Combine(data.FullName, "data");
            var database = EmbeddedAdServer.DatabasePathIn(folder);
            // The program would make its folders itself, but the damaged file has to be in place
            // before it starts.
            Directory.CreateDirectory(Path.GetDirectoryName(database)!);
            // Padded to 8192 characters so the file is not merely short or empty; its start lacks
            // the header that SQLite expects, so it cannot be used as a database.
            File.WriteAllText(database, "not a database any more".PadRight(8192, '#'));
            var path = Artifacts.PathFor("damaged-report-database.png");
            File.Delete(path);

            // Past the splash into the game scene, whose ad system talks to the shipped address.
            var (code, said) = RunProgram("--data", folder, "--screenshot", path, "--frames", "240");
            output.WriteLine(said);

            Assert.Equal(0, code);
            // Exactly one line may say it: none would hide the problem from the user, and several
            // would mean the failure is reported again and again.
            Assert.Single(said.Split('\n'), l => l.StartsWith("Reference ad server not started", StringComparison.Ordinal));
            // RunProgram also returns the error stream, where .NET prints unhandled exceptions, so
            // a crash on a background thread would show up here too.
            Assert.DoesNotContain("Unhandled exception", said, StringComparison.Ordinal);
            Assert.DoesNotContain("SqliteException", said, StringComparison.Ordinal);
            Assert.True(File.Exists(path), "the game drew its frames");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void The_built_in_ad_server_starts_beside_the_first_frames_and_the_ad_system_after_the_splash_reports_to_it()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var folder = Path.Combine(data.FullName, "data");
            var database = EmbeddedAdServer.DatabasePathIn(folder);
            // Started without the screenshot options, the game does not end after a set number of
            // frames, so RunProgram, which waits for the exit, does not fit here.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Invaders.dll"));
            start.ArgumentList.Add("--data");
            start.ArgumentList.Add(folder);
            using var process = Process.Start(start)!;
            var stdout = new System.Text.StringBuilder();
            // Output arrives on other threads while the test reads it, and StringBuilder is not
            // thread-safe, so writing and reading take the same lock.
            process.OutputDataReceived += (_, e) => { lock (stdout) stdout.AppendLine(e.Data); };
            // The error text is dropped, but it must still be read: a full pipe would block the
            // game.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            string Said() { lock (stdout) return stdout.ToString(); }
            try
            {
                // Past the two-second splash into the title, whose banner the ad system reports as loaded.
                bool reported = SpinWait.SpinUntil(() =>
                {
                    // Both cases end the wait early with true, since no report can be expected any
                    // more. The checks after the wait tell them apart: an exit fails the test, a
                    // port in use ends it without a failure.
                    if (Said().Contains("Reference ad server not started, port", StringComparison.Ordinal) || process.HasExited)
                        return true;
                    Thread.Sleep(200);
                    // The file is checked first because the query opens the database read-only,
                    // which fails if it does not exist yet.
                    return File.Exists(database) && BannerLoadedReports(database) > 0;
                }, TimeSpan.FromSeconds(90));
                // Written before the assertions, so the game's own words are in the test log when
                // one of them fails.
                output.WriteLine(Said());
                Assert.True(reported, "no report of the title's banner reached the built-in server");
                Assert.False(process.HasExited, "the game ended on its own");
                if (!Said().Contains("Reference ad server listening", StringComparison.Ordinal))
                    return; // another program holds the port; the game said so and talks to that one
                Assert.True(BannerLoadedReports(database) > 0);
            }
            finally
            {
                if (!process.HasExited)
                    process.Kill(entireProcessTree: true);
                // Kill only asks for the end. Waiting for it keeps the game from still writing to
                // the folder while that is being deleted.
                process.WaitForExit(10_000);
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // Reports that a banner (type 0) loaded (action 6), from whichever source the mediation picked.
    private static long BannerLoadedReports(string database)
    {
        // Read-only, so that looking never creates or changes the database of the running game.
        // Without pooling the file is closed on dispose and is not held open when the folder is
        // deleted.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The poll can come between the creation of the file and that of its table; selecting from
        // a missing table would throw, so that moment counts as zero reports.
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'reports';";
        if (Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            return 0;
        command.CommandText = "SELECT COUNT(*) FROM reports WHERE AD_TYPE = 0 AND AD_ACTION = 6;";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A plain fact without the display fixture: the arguments are refused, so no window is needed.
    /// Frames without a screenshot is the wrong combination used here.
    /// </summary>
    [Fact]
    public void A_wrong_command_line_prints_the_usage_and_fails()
    {
        var (code, _) = RunProgram("--frames", "3");
        Assert.Equal(2, code);
    }

    [Fact]
    public void The_version_is_printed_alone()
    {
        var (code, text) = RunProgram("--version");
        Assert.Equal(0, code);
        // Trim removes the line break. As the error stream is part of the text, equality also
        // shows that nothing was printed there.
        Assert.Equal(GameIdentity.Version, text.Trim());
        Assert.Contains('.', GameIdentity.Version);
    }

    /// <summary>
    /// Each row gives the exit code, a text to look for and then the arguments, which the params
    /// array collects. Asking for help ends with 0, a rejected command line with 2.
    /// </summary>
    [Theory]
    [InlineData(0, "--screenshot <file>", "--help")]
    [InlineData(2, "--frames only goes with --screenshot.", "--frames", "3")]
    [InlineData(2, "Did you mean one of the following?", "--screnshot", "s.png")]
    [InlineData(2, "--version option cannot be combined with other arguments", "--version", "--no-ad-server")]
    public void Help_and_errors_are_printed_with_their_exit_codes(int expectedCode, string expectedText, params string[] args)
    {
        var (code, text) = RunProgram(args);
        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedText, text);
    }

    /// <summary>
    /// Null stands for no display variable at all; the other value names a display that cannot be
    /// reached. The game has to tell the user the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":99999")]
    public void Without_a_display_the_game_says_so_fails_and_leaves_the_data_folder_alone(string? display)
    {
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var folder = Path.Combine(data.FullName, "data");
            var (code, text) = RunProgram(start => SetDisplay(start, display), "--data", folder);
            output.WriteLine(text);
            Assert.NotEqual(0, code);
            Assert.NotEqual(139, code);
            Assert.Contains(Engine.Raylib.Hosting.DisplayCheck.NoWindowMessage, text);
            // The folder did not exist before the start, so its absence shows that the display is
            // checked before anything is stored.
            Assert.False(Directory.Exists(folder), "nothing is stored without a window");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Changes only the environment of the process about to start, not that of the test run. The
    /// Wayland variable always goes, because a window could otherwise still open through it despite
    /// the missing X display.
    /// </summary>
    private static void SetDisplay(ProcessStartInfo start, string? display)
    {
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
    }

    private static (int Code, string Output) RunProgram(params string[] args) => RunProgram(_ => { }, args);

    private static (int Code, string Output) RunProgram(Action<ProcessStartInfo> configure, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Runs before the arguments are added, so a caller can adjust the environment while the
        // program path stays in front of its arguments.
        configure(start);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Invaders.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. Waiting first could deadlock: the program
        // would block on a full pipe and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A hung game is killed and reported as a timeout, so it cannot stall the whole test run.
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("Invaders did not exit within a minute.");
        }
        // Reading the results waits until both streams have ended. The error text comes after all
        // normal output, so the order of lines across the two streams says nothing about time.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

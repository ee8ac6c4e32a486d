using System.Diagnostics;
using EndToEnd.Support;
using Invaders;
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
            var folder = Path.Combine(data.FullName, "data");
            var path = Artifacts.PathFor("program.png");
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
    public void The_built_in_ad_server_starts_beside_the_first_frames_and_the_ad_system_after_the_splash_reports_to_it()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var folder = Path.Combine(data.FullName, "data");
            // About seven seconds at 60 frames per second: past the two-second splash into the title,
            // whose house banner is reported to the server as loaded.
            var (code, stdout) = RunProgram("--data", folder, "--screenshot", Path.Combine(data.FullName, "title.png"), "--frames", "420");
            output.WriteLine(stdout);
            Assert.Equal(0, code);
            if (!stdout.Contains("Reference ad server listening", StringComparison.Ordinal))
            {
                // Another program holds the port: the game says so and talks to that one instead.
                Assert.Contains("Reference ad server not started, port", stdout);
                return;
            }
            using var connection = AdServer.Reports.ReportDatabase.Open(EmbeddedAdServer.DatabasePathIn(folder)).OpenConnection();
            using var command = connection.CreateCommand();
            // The house module (source 0) reporting its banner (type 0) as loaded (action 6).
            command.CommandText = "SELECT COUNT(*) FROM reports WHERE AD_SOURCE = 0 AND AD_TYPE = 0 AND AD_ACTION = 6;";
            Assert.True(Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= 1, "the title's banner should be reported to the built-in server");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_wrong_command_line_prints_the_usage_and_fails()
    {
        var (code, _) = RunProgram("--frames", "3");
        Assert.Equal(2, code);
    }

    private static (int Code, string Output) RunProgram(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Invaders.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("Invaders did not exit within a minute.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

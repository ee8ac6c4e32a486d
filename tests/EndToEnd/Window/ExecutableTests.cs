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

    [Fact]
    public void A_wrong_command_line_prints_the_usage_and_fails()
    {
        var (code, _) = RunProgram("--frames", "3");
        Assert.Equal(2, code);
    }

    [Theory]
    [InlineData(0, "--screenshot <file>", "--help")]
    [InlineData(2, "--frames only goes with --screenshot.", "--frames", "3")]
    [InlineData(2, "Did you mean one of the following?", "--screnshot", "s.png")]
    public void Help_and_errors_are_printed_with_their_exit_codes(int expectedCode, string expectedText, params string[] args)
    {
        var (code, text) = RunProgram(args);
        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedText, text);
    }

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
            Assert.False(Directory.Exists(folder), "nothing is stored without a window");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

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
        configure(start);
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

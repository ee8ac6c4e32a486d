using System.Diagnostics;
using Ads.Debugger;
using AdServer.Reports;
using EndToEnd.Support;
using Engine.Core;
using Xunit.Abstractions;

namespace EndToEnd.Window;

/// <summary>
/// The sample game as another studio builds it, from the packed packages: run in a window against a
/// reference ad server of the test's own, its banner's Loaded report must reach that server.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PackedSampleTests
{
    private static readonly Color SquareOrange = new(0.95f, 0.55f, 0.1f);
    // The square as seen through the debugger's panel, which the run shows over it.
    private static readonly Color SquareUnderPanel = Over(DebuggerOverlay.Panel, SquareOrange);
    // The upper half of the square, which turns a little above the centre of the 540 x 960 window (pixels from the bottom-left).
    private static readonly Rect SquareArea = new(170f, 540f, 200f, 160f);

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public PackedSampleTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [PackedSampleFact]
    public async Task The_sample_built_from_the_packages_shows_its_square_and_reports_its_banner_to_the_server()
    {
        display.Require();
        var program = PackedSampleFactAttribute.Program!;
        Assert.True(File.Exists(program), $"{program} does not exist.");
        var data = Directory.CreateTempSubdirectory("invaders-sample-");
        try
        {
            using var adServer = new SynchronousAdServer(data.FullName);
            var shot = Artifacts.PathFor("square-game.png");
            File.Delete(shot);
            var start = new ProcessStartInfo("dotnet") { WorkingDirectory = data.FullName };
            foreach (var arg in new[] { program, "--ad-server", adServer.Server.BaseAddress.AbsoluteUri, "--data", Path.Combine(data.FullName, "data"), "--debugger", "--screenshot", shot })
                start.ArgumentList.Add(arg);

            var (exitCode, text) = await ProgramRun.ToExitAsync(start, "The sample game", TimeSpan.FromMinutes(2));
            output.WriteLine(text);

            Assert.Equal(0, exitCode);
            Assert.True(await ServerHas(adServer, r => r is { AppId: "102", AdType: 0, AdAction: 6 }), "the sample's banner Loaded report should reach the server as app 102");
            var picture = Pixels.LoadPng(shot);
            Assert.Equal((540, 960), (picture.Width, picture.Height));
            int square = Pixels.Count(picture, SquareArea, SquareUnderPanel);
            output.WriteLine($"{square} square pixels");
            Assert.True(square > 2000, $"the sample's square should be drawn, found {square} of its pixels");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static Color Over(Color top, Color below) => new(
        top.R * top.A + below.R * (1f - top.A),
        top.G * top.A + below.G * (1f - top.A),
        top.B * top.A + below.B * (1f - top.A));

    // The server stores reports from a queue, so a report posted a moment ago may not be counted yet.
    private static async Task<bool> ServerHas(SynchronousAdServer adServer, Func<ReportEntry, bool> report)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if ((await adServer.Server.GetReportSummaryAsync()).Latest.Any(report))
                return true;
            await Task.Delay(20);
        }
        return false;
    }
}

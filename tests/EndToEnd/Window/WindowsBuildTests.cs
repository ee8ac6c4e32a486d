using System.Diagnostics;
using System.Globalization;
using EndToEnd.Support;
using Engine.Core;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace EndToEnd.Window;

/// <summary>
/// The published Windows build, run under Wine on the test display as a player runs it: its
/// Invaders.exe with its own .NET runtime, talking to a reference ad server on this machine.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowsBuildTests
{
    // Past the two-second splash (the game asks for at most 300 frames a second) and the title's first banner.
    private const int Frames = 2400;
    private static readonly Color LogoGreen = new(0.35f, 1f, 0.35f);
    // The title's logo, 520 x 90 pixels centred 190 pixels below the top of the 540 x 960 window.
    private static readonly Rect Logo = new(10f, 960f - 235f, 520f, 90f);
    // Inside the banner at the bottom of the window, below the ground line.
    private static readonly Rect Banner = new(110f, 4f, 320f, 36f);
    // Report fields: the house ads' source, the banner type and the action "loaded".
    private const int TarvikAdsSource = 0, BannerType = 0, LoadedAction = 6;

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public WindowsBuildTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowsBuildFact]
    public async Task The_windows_build_under_wine_shows_the_title_with_a_house_banner_and_reports_to_the_server()
    {
        display.Require();
        var executable = WindowsBuildFactAttribute.Executable!;
        Assert.True(File.Exists(executable), $"{executable} does not exist.");
        var work = Directory.CreateTempSubdirectory("invaders-windows-");
        try
        {
            var shot = Artifacts.PathFor("windows-title.png");
            File.Delete(shot);
            var database = Path.Combine(work.FullName, "reports.db");
            string text;
            int exitCode;
            var catalogue = HouseBannerCatalogue.WriteTo(Path.Combine(work.FullName, "catalogue"));
            using (var prefix = WinePrefix.FromEnvironmentOrNew())
            using (var server = new SynchronousAdServer(work.FullName, catalogue))
            {
                var start = prefix.StartInfo("wine",
                [
                    executable,
                    "--data", WinePrefix.WindowsPath(Path.Combine(work.FullName, "data")),
                    "--ad-server", server.Server.BaseAddress.AbsoluteUri,
                    "--screenshot", WinePrefix.WindowsPath(shot),
                    "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                ]);
                // Started from elsewhere, so it must find its resources beside itself, not in the working folder.
                start.WorkingDirectory = work.FullName;
                // Wine draws in software on the virtual display: patience for a loaded machine, not a time limit on the game.
                (exitCode, text) = await ProgramRun.ToExitAsync(start, "The Windows build under Wine", TimeSpan.FromMinutes(10));
            }
            output.WriteLine(text);

            Assert.Equal(0, exitCode);
            Assert.DoesNotContain("Fatal error", text);
            Assert.Contains("Screenshot saved to", text);
            var picture = Pixels.LoadPng(shot);
            Assert.Equal((540, 960), (picture.Width, picture.Height));
            int logo = Pixels.Count(picture, Logo, LogoGreen);
            output.WriteLine($"{logo} logo pixels");
            Assert.True(logo > 3000, $"the title's logo should be drawn, found {logo} of its green pixels");
            // The banner's most common colour is one of the server's banner pictures' (a still, or a frame of
            // an animation sheet, each frame of its own shade), not a network's test banner; black, white and
            // greys (the background, outlines and text) do not count.
            var shown = CommonColours(picture, Banner, 1).Single();
            var served = Directory.GetFiles(Path.Combine(catalogue, "pictures"), "*_banner*.png")
                .SelectMany(file => CommonColours(Pixels.LoadPng(file), null, 8))
                .Where(colour => Math.Max(colour.R, Math.Max(colour.G, colour.B)) - Math.Min(colour.R, Math.Min(colour.G, colour.B)) > 24).ToList();
            output.WriteLine($"banner colour {shown}; the server's banner pictures: {string.Join(", ", served)}");
            Assert.Contains(served, colour => Close(colour, shown));
            // The server, once stopped, has stored every report the game sent.
            Assert.True(Reports(database, TarvikAdsSource, BannerType, LoadedAction) > 0, "no report that the house banner loaded was stored");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    // The colours most pixels of the area (the whole picture when null) have, to a few steps, most common first.
    private static IEnumerable<(int R, int G, int B)> CommonColours(Engine.Rendering.Texture2D picture, Rect? area, int count)
    {
        var (x0, y0, x1, y1) = area is { } a ? ((int)a.X, (int)a.Y, (int)a.XMax, (int)a.YMax) : (0, 0, picture.Width, picture.Height);
        var counts = new Dictionary<(int, int, int), int>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y).ToBytes();
                var key = (r >> 3, g >> 3, b >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        return counts.OrderByDescending(pair => pair.Value).Take(count)
            .Select(pair => ((pair.Key.Item1 << 3) + 4, (pair.Key.Item2 << 3) + 4, (pair.Key.Item3 << 3) + 4));
    }

    // Drawing scales the pictures with filtering: flat areas come out within a few steps of the source.
    private static bool Close((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 12 && Math.Abs(a.G - b.G) <= 12 && Math.Abs(a.B - b.B) <= 12;

    private static long Reports(string database, int source, int type, int action)
    {
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reports WHERE AD_SOURCE = $source AND AD_TYPE = $type AND AD_ACTION = $action;";
        command.Parameters.AddWithValue("$source", source);
        command.Parameters.AddWithValue("$type", type);
        command.Parameters.AddWithValue("$action", action);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}

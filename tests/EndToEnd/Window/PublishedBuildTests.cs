using System.Diagnostics;
using EndToEnd.Support;
using Engine.Core;
using Xunit.Abstractions;

namespace EndToEnd.Window;

/// <summary>
/// The published build, run as a player runs it: its one executable, started from another folder,
/// with its own .NET runtime and the built-in ad server serving the sample data beside it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PublishedBuildTests
{
    // The splash lasts two seconds and the game asks for 300 frames a second: 1500 frames are past it.
    private const int Frames = 1500;
    private static readonly Color LogoGreen = new(0.35f, 1f, 0.35f);
    // The title's logo, 520 x 90 pixels centred 190 pixels below the top of the 540 x 960 window.
    private static readonly Rect Logo = new(10f, 960f - 235f, 520f, 90f);

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public PublishedBuildTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [PublishedBuildFact]
    public async Task The_published_executable_shows_the_title_screen()
    {
        display.Require();
        var executable = PublishedBuildFactAttribute.Executable!;
        Assert.True(File.Exists(executable), $"{executable} does not exist.");
        var data = Directory.CreateTempSubdirectory("invaders-published-");
        try
        {
            var shot = Artifacts.PathFor("published-title.png");
            File.Delete(shot);
            var start = new ProcessStartInfo(executable)
            {
                // Started from elsewhere, so it must find its resources beside itself, not in the working folder.
                WorkingDirectory = data.FullName,
            };
            foreach (var arg in new[] { "--data", Path.Combine(data.FullName, "data"), "--screenshot", shot, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(arg);

            var (exitCode, text) = await ProgramRun.ToExitAsync(start, "The published game", TimeSpan.FromMinutes(2));
            output.WriteLine(text);

            Assert.Equal(0, exitCode);
            Assert.DoesNotContain("catalogue is faulty", text);
            Assert.Contains("Reference ad server", text);
            var picture = Pixels.LoadPng(shot);
            Assert.Equal((540, 960), (picture.Width, picture.Height));
            int logo = Pixels.Count(picture, Logo, LogoGreen);
            output.WriteLine($"{logo} logo pixels");
            Assert.True(logo > 3000, $"the title's logo should be drawn, found {logo} of its green pixels");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}

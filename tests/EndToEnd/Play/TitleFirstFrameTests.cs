using System.Numerics;
using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Game;
using Game.Flow;
using Game.Scenes;
using Game.Waves;
using Xunit.Abstractions;

namespace EndToEnd.Play;

/// <summary>
/// The title's first frame in a real window, after the splash and after a lost game: the legend and
/// the demo squadron have not faded in yet, and no wave display is left over the logo. A later frame
/// shows the legend, so the band looked at is where it shows. Screenshots of each are kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TitleFirstFrameTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly Color Logo = new(0.35f, 1f, 0.35f, 1f);

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public TitleFirstFrameTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowFact]
    public void The_titles_first_frame_after_the_splash_and_after_a_lost_game_shows_nothing_its_components_have_not_set_up()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Title = TestScenes.UniqueTitle(), Width = 540, Height = 960, DataFolder = data.FullName, EchoLogToConsole = false });
            GameScenes.Register(host.Context.Scenes, withAds: false);
            host.Context.LoadFirstScene();
            Scene Scene() => host.Context.Scene;
            bool TitleShows() => Scene().BuildIndex == GameScenes.GameIndex && Scene().FindWithTag(Tags.Title) is not null;

            Assert.True(host.RunUntil(TitleShows, Patience), "the splash should give way to the title");
            var first = Screenshots.Save(host, "title-first-frame.png", output);
            Assert.Equal(0, Lit(first, LegendBand()));
            host.RunFrames(90);
            var later = Screenshots.Save(host, "title-legend-fading-in.png", output);
            Assert.True(Lit(later, LegendBand()) > 100, "the legend should show in the band once it fades in");

            // A game with lit little ships on its wave display, lost at once.
            Scene().Find(Tags.MasterMind)!.GetComponent<buttons>()!.StartGame();
            Assert.True(host.RunUntil(() => Scene().FindWithTag(Tags.MiniMaster) is not null, Patience), "a game should place its wave display");
            Scene().FindWithTag(Tags.Move)!.GetComponent<Game.Formation.rowMind>()!.theTime = float.MaxValue;
            foreach (var row in Scene().FindAllWithTag("mini4"))
                row.GetComponent<miniSet>()!.LightUp(0);
            Assert.True(host.RunUntil(() => Scene().FindAllWithTag("mini4Ship").Any(s => s.GetComponent<miniShipColor>()!.ready), Patience), "a little ship should light up");
            var displayArea = WaveDisplayArea(Scene());
            var playing = Screenshots.Save(host, "title-wave-display-lit.png", output);
            Assert.True(Lit(playing, displayArea) > 10, "the lit little ship should show where the wave display is looked at");
            Scene().FindWithTag(Tags.Move)!.Transform.Position = new Vector3(0f, -0.9f, 0f);
            Assert.True(host.RunUntil(TitleShows, Patience), "the title should come back after the lost game");
            var back = Screenshots.Save(host, "title-return-first-frame.png", output);
            Assert.Equal(0, Lit(back, LegendBand()));
            Assert.Equal(0, Lit(back, displayArea));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // Between the logo and the start button, pixels from the bottom-left: the legend and the squadron.
    private static Rect LegendBand() => new(0f, 360f, 540f, 320f);

    private static Rect WaveDisplayArea(Scene scene)
    {
        var at = progression.DisplayPosition;
        var world = new Rect(at.X, at.Y, GameLayout.MiniColumnSpacing * GameLayout.Columns, GameLayout.MiniRowSpacing * GameLayout.Rows + 0.03f);
        return Screenshots.OnScreen(Camera.Main(scene)!, world);
    }

    // Pixels that are neither the black background nor the logo's green.
    private static int Lit(Texture2D shot, Rect area)
    {
        int lit = 0;
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
        {
            for (int x = (int)area.X; x < (int)area.XMax; x++)
            {
                if (!Pixels.Matches(shot, x, y, Color.Black) && !Pixels.Matches(shot, x, y, Logo))
                    lit++;
            }
        }
        return lit;
    }
}

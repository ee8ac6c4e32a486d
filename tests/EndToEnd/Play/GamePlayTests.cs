using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Game;
using Game.Combat;
using Game.Flow;
using Game.Scenes;
using Xunit.Abstractions;
using Invaders;

namespace EndToEnd.Play;

/// <summary>
/// The game in a real window, played with real mouse events: past the splash, a click on start,
/// the ship dragged under a column of invaders and the button held to fire until a kill scores.
/// Screenshots of each stage are kept as test artefacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GamePlayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private static readonly Color White = new(1f, 1f, 1f);
    // The bottom row's green, as the sprite art draws it.
    private static readonly Color BottomRowGreen = new(0.35f, 1f, 0.35f);

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public GamePlayTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowFact(NeedsInputTool = true)]
    public void A_player_starts_a_game_steers_the_ship_with_the_mouse_fires_and_scores()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // The game's ad system talks to a reference ad server of its own, on loopback only. It is
            // started and stopped synchronously: the window host must stay on this test's thread.
            using var adServer = new SynchronousAdServer(data.FullName);
            var title = TestScenes.UniqueTitle();
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            AdServerAddressOverride.Apply(host.Context.Resources, adServer.Server.BaseAddress);
            GameScenes.Register(host.Context.Scenes);
            host.Context.LoadFirstScene();
            host.RunFrames(3);
            var window = Xdotool.FindWindow(title);
            Scene Scene() => host.Context.Scene;

            Assert.True(host.RunUntil(() => Scene().BuildIndex == GameScenes.GameIndex && Scene().FindWithTag(Tags.Title) is not null, Patience), "the splash should give way to the title");
            host.RunFrames(30);
            Screenshots.Save(host, "1-title.png", output);

            // The start button's centre: 192 pixels from the bottom of the 540 x 960 window.
            Click(host, window, 270, 959 - 192);
            Assert.True(host.RunUntil(() => Scene().FindWithTag(Tags.Move) is not null && Scene().Find(Tags.PlayerClone) is not null, Patience), "a click on start should start a game");
            host.RunFrames(10);
            var game = Screenshots.Save(host, "2-game.png", output);
            var camera = Camera.Main(Scene())!;
            var player = Scene().Find(Tags.PlayerClone)!;
            Assert.True(Pixels.Count(game, Around(camera, player.Transform.Position, 0.07f, 0.07f), White) > 20, "the ship should be drawn");
            var bottomLeft = Scene().FindWithTag(Tags.Move)!.Transform.GetChild(0).GameObject;
            Assert.True(Pixels.Count(game, Around(camera, bottomLeft.Transform.Position, 0.07f, 0.07f), BottomRowGreen) > 10, "the formation should be drawn");

            // Drag the ship so that its shots (0.03 right of it) fly up the middle of the bottom invader of a column.
            var target = ColumnToAim(Scene());
            int startX = 270, y = 959 - 400;
            Xdotool.MoveTo(window, startX, y);
            host.RunFrames(2);
            Xdotool.MouseDown();
            host.RunFrames(6);
            Xdotool.MoveTo(window, startX + 1, y); // the first movement takes the anchor
            host.RunFrames(4);
            float anchorX = player.Transform.Position.X;
            float pixelsPerUnit = 1f / camera.UnitsPerPixel;
            int dragTo = startX + 1 + (int)MathF.Round((target - anchorX) * pixelsPerUnit);
            for (int step = 1; step <= 10; step++)
            {
                Xdotool.MoveTo(window, startX + 1 + (dragTo - startX - 1) * step / 10, y);
                host.RunFrames(2);
            }
            host.RunFrames(4);
            output.WriteLine($"ship at {player.Transform.Position.X}, aiming at {target}");
            Assert.InRange(player.Transform.Position.X, target - 0.01f, target + 0.01f);

            // Holding the button fires; a shot is drawn on its way up.
            Assert.True(host.RunUntil(() => PlayerShot(Scene()) is { } s && s.Transform.Position.Y > -0.5f, Patience), "holding the button should fire");
            var shotObject = PlayerShot(Scene())!;
            var flying = Screenshots.Save(host, "3-shot.png", output);
            Assert.True(Pixels.Count(flying, Around(camera, shotObject.Transform.Position, 0.01f, 0.03f, margin: 0.03f), White) > 2, "the shot should be drawn");

            var score = Scene().Find(Tags.MasterMind)!.GetComponent<scoreKeep>()!;
            var scoreArea = new Rect(10f, 890f, 180f, 40f);
            int whiteBefore = Pixels.Count(game, scoreArea, White);
            Assert.True(host.RunUntil(() => score.score > 0, Patience), "a shot should kill an invader");
            host.RunFrames(5);
            Xdotool.MouseUp();
            var scored = Screenshots.Save(host, "4-score.png", output);
            output.WriteLine($"score {score.score}");
            Assert.NotEqual(whiteBefore, Pixels.Count(scored, scoreArea, White));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void Click(DesktopHost host, string window, int x, int yFromTop)
    {
        Xdotool.MoveTo(window, x, yFromTop);
        host.RunFrames(2);
        Xdotool.MouseDown();
        host.RunFrames(4);
        Xdotool.MouseUp();
        host.RunFrames(4);
    }

    /// <summary>The ship x that puts its shots in the middle of the bottom invader of the column nearest the centre.</summary>
    private static float ColumnToAim(Scene scene)
    {
        var ships = new List<GameObject>();
        scene.FindAllWithTag(Tags.Ship, ships);
        var bottom = ships.Where(s => s.GetComponent<shipHit>()!.rowNum == 0)
            .OrderBy(s => MathF.Abs(s.Transform.Position.X))
            .First();
        // The shot leaves at ship x + 0.03 and is 0.01 wide; the invader's box is 0.07 wide from its x.
        return bottom.Transform.Position.X;
    }

    private static GameObject? PlayerShot(Scene scene)
    {
        var shots = new List<GameObject>();
        scene.FindAllWithTag(Tags.Shot, shots);
        return shots.FirstOrDefault(s => s.GetComponent<Game.Combat.shotScript>()!.id == 0);
    }

    /// <summary>The screen rectangle of a box that stands up and to the right of a world position.</summary>
    private static Rect Around(Camera camera, System.Numerics.Vector3 world, float width, float height, float margin = 0f) =>
        Screenshots.OnScreen(camera, new Rect(world.X - margin, world.Y - margin, width + 2f * margin, height + 2f * margin));
}

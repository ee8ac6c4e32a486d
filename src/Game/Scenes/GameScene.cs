using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.AdPolicy;
using Game.Art;
using Game.Audio;
using Game.Flow;
using Game.Hud;
using Game.Options;

namespace Game.Scenes;

/// <summary>
/// The game scene: the camera framing the playfield, the score texts, the life icons, the start
/// and settings buttons, and "MasterMind" with the game-flow controller, the score keeper, the
/// wave-display placer and, unless left out, the game's ad policy.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    private static readonly Color Green = new(0.35f, 1f, 0.35f, 1f);

    public static void Build(Scene scene, GameArt art, GameSounds sounds, bool withAds = true)
    {
        var templates = new GameTemplates(art, sounds);

        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = GameLayout.CameraHalfHeight;
        camera.BackgroundColor = Color.Black;
        // Only where the ad policy runs can a banner take the bottom of the screen.
        cameraObject.AddComponent(new ScreenScale { keepClearOfBanners = withAds, clearFromY = GameLayout.LifeIconsY });

        scene.CreateObject("EventSystem").AddComponent<EventSystem>();

        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(-0.5f, GameLayout.GroundY, 0f);
        ground.Transform.LocalScale = new Vector3(100f, 0.3f, 1f);
        var line = ground.AddComponent<SpriteRenderer>();
        line.Sprite = art.Pixel;
        line.Color = Green;
        line.SortingOrder = SortingOrders.Background;

        var lives = new GameObject[3];
        for (int i = 0; i < lives.Length; i++)
        {
            lives[i] = scene.CreateObject("Life " + (i + 1));
            lives[i].Transform.Position = new Vector3(GameLayout.FirstLifeIconX + GameLayout.LifeIconSpacing * i, GameLayout.LifeIconsY, 0f);
            var icon = lives[i].AddComponent<SpriteRenderer>();
            icon.Sprite = art.LifeIcon;
            icon.SortingOrder = SortingOrders.Ship;
        }

        var hud = scene.CreateObject("Canvas");
        Ui.MakeCanvas(hud, SortingOrders.HudCanvas);
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        UiFactory.CreateText(hud, "ScoreLabel", "SCORE", topLeft, new Vector2(100f, -24f), new Vector2(180f, 32f), 26f).Color = Green;
        var scoreText = UiFactory.CreateText(hud, "Score", "0", topLeft, new Vector2(100f, -56f), new Vector2(180f, 34f), 30f);
        UiFactory.CreateText(hud, "HighScoreLabel", "HI-SCORE", topRight, new Vector2(-100f, -24f), new Vector2(180f, 32f), 26f).Color = Green;
        var highScoreText = UiFactory.CreateText(hud, "HighScore", "0", topRight, new Vector2(-100f, -56f), new Vector2(180f, 34f), 30f);

        var masterMind = scene.CreateObject(Tags.MasterMind);
        // Built inactive, so that every component wakes with its scene values already set.
        masterMind.SetActive(false);
        var flow = new buttons
        {
            Invader = templates.Formation,
            title = templates.Title,
            Player = templates.Player,
            Shield = templates.Shield,
            settings = templates.Options,
            lives = lives,
        };
        // The start button sits where the desktop's keyboard finger first goes down (a fifth of the
        // way up, in the middle), so that Space starts a game as a tap would. Both buttons stand on
        // points of the field, so that they stay above the ground line however the camera fits.
        flow.myButton = Ui.Button(hud, "Start", "START", art.Solid, Vector2.Zero, Vector2.Zero, new Vector2(240f, 64f), flow.StartGame);
        flow.myButton.AddComponent<WorldAnchor>().At(new Vector3(0f, GameLayout.StartButtonY, 0f));
        flow.settingsButton = Ui.Button(hud, "SettingsButton", "SETTINGS", art.Solid, Vector2.Zero, Vector2.Zero, new Vector2(240f, 52f), flow.Settings);
        flow.settingsButton.AddComponent<WorldAnchor>().At(new Vector3(0f, GameLayout.SettingsButtonY, 0f));
        masterMind.AddComponent(flow);
        masterMind.AddComponent(new scoreKeep { scoreText = scoreText, hsText = highScoreText });
        masterMind.AddComponent(new progression { small = templates.WaveDisplay });
        if (withAds)
            masterMind.AddComponent<AddsTemp>();
        masterMind.SetActive(true);
    }
}

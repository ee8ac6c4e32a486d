using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Art;
using Game.Attract;
using Game.Audio;
using Game.Effects;
using Game.Hud;
using Game.Options;

namespace Game.Scenes;

/// <summary>
/// The title screen (tagged "into", its logo tagged "title"): the score legend of five lines, each
/// a text with a ship and an engine picture, a squadron of demo ships with engines, and the music.
/// </summary>
public static class TitleTemplate
{
    public const string Name = "Title";
    public const int LegendLines = 5;

    private const float LegendTopY = 0.28f;
    private const float LegendSpacing = 0.1f;
    private const float LegendShipX = -0.2f;

    private static readonly string[] LegendTexts = { "= 500  MYSTERY", "= 250  POINTS", "= 200  POINTS", "= 150  POINTS", "= 100  POINTS" };

    // The demo squadron flies in a V; positions of the ships' lower-left corners.
    private static readonly Vector2[] Squadron =
    {
        new(-0.035f, 0.22f), new(-0.145f, 0.12f), new(0.075f, 0.12f), new(-0.255f, 0.02f), new(0.185f, 0.02f),
    };

    public static Template Create(GameArt art, GameSounds sounds) => new(Name, root =>
    {
        root.Tag = Tags.Into;
        var music = root.AddComponent<AudioSource>();
        music.Clip = sounds.Music;
        music.Loop = true;
        root.AddComponent<checkNoise>();
        root.AddComponent<PlayMusicOnShow>();
        root.AddComponent<demo>();

        var canvas = root.Scene.CreateObject("TitleCanvas", root);
        Ui.MakeCanvas(canvas, SortingOrders.TitleCanvas);
        var logo = UiFactory.CreateText(canvas, "Logo", "INVADERS", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(520f, 90f), 72f);
        logo.Color = new Color(0.35f, 1f, 0.35f, 1f);
        logo.GameObject.Tag = Tags.Title;

        for (int i = 0; i < LegendLines; i++)
        {
            float y = LegendTopY - LegendSpacing * i;
            // Line 0 is the UFO, then the formation's rows from the top down.
            var picture = i == 0 ? art.LegendUfo : art.Invaders[GameLayout.Rows - i];
            Ui.Sprite(root, "ship(" + i + ")", picture, new Vector3(LegendShipX, y, 0f), SortingOrders.Invaders, Tags.DemoShip);
            var engine = Ui.Sprite(root, "Engine(" + i + ")", art.SmallFlame, new Vector3(LegendShipX + 0.026f, y - 0.016f, 0f), SortingOrders.Invaders, Tags.DemoEngine);
            engine.GameObject.AddComponent<EngineGlow>();

            var text = UiFactory.CreateText(canvas, "demo(" + i + ")", LegendTexts[i], Vector2.Zero, Vector2.Zero, new Vector2(260f, 40f), 30f, TextAlignment.MiddleLeft);
            text.GameObject.Tag = Tags.Demo;
            text.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
            text.GameObject.AddComponent<WorldAnchor>().At(new Vector3(LegendShipX + 0.1f, y + 0.028f, 0f));
        }

        for (int i = 0; i < Squadron.Length; i++)
        {
            var at = Squadron[i];
            Ui.Sprite(root, "DemoShip", art.Ship, new Vector3(at.X, at.Y, 0f), SortingOrders.Ship, Tags.Ship);
            var engine = Ui.Sprite(root, "DemoEngine", art.Flame, new Vector3(at.X + 0.02f, at.Y - 0.024f, 0f), SortingOrders.Ship, Tags.DemoEngines);
            engine.GameObject.AddComponent<EngineGlow>();
        }
    });
}

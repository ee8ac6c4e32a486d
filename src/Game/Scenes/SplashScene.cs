/*
 * Sets up the splash screen in a single pass: a camera, a canvas with two texts, and a ship drawn
 * as a world sprite. Nothing here waits or changes scene; that is left to the components added
 * last.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Art;
using Game.Attract;

namespace Game.Scenes;

/// <summary>The splash screen: the name of the game for two seconds, then the game scene.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene, GameArt art)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = GameLayout.CameraHalfHeight;
        camera.BackgroundColor = Color.Black;

        var canvas = scene.CreateObject("Canvas");
        Ui.MakeCanvas(canvas, 0);
        var centre = new Vector2(0.5f, 0.5f);
        UiFactory.CreateText(canvas, "Name", "INVADERS", centre, new Vector2(0f, 60f), new Vector2(520f, 100f), 80f).Color = new Color(0.35f, 1f, 0.35f, 1f);
        UiFactory.CreateText(canvas, "Ready", "GET READY", centre, new Vector2(0f, -40f), new Vector2(400f, 40f), 30f);
        // The x matches the leader of the title's demo squadron, since a ship is placed by its
        // lower-left corner.
        Ui.Sprite(scene.CreateObject("Art"), "Ship", art.Ship, new Vector3(-0.035f, -0.3f, 0f), 0);

        scene.CreateObject("Intro").AddComponent<Intro>();
        // GameScenes passes this same GameArt to the game scene.
        scene.CreateObject("ArtPreload").AddComponent<ArtPreload>().Begin(art.Textures);
    }
}

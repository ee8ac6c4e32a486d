using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace SquareGame;

/// <summary>
/// The game's scene: a camera, the square in the middle, a line of help and the launch count at the
/// top (the count fades after a while), the UI's event system (banners are tapped) and the object that holds the ads.
/// </summary>
public static class SquareScene
{
    public const string Name = "Square";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.16f);
        scene.Instantiate(SquareTemplate.Create(new Color(0.95f, 0.55f, 0.1f)), new Vector3(0f, 1f, 0f));

        var canvas = UiFactory.CreateCanvas(scene, "Canvas");
        var top = new Vector2(0.5f, 1f);
        UiFactory.CreateText(canvas, "Help", "I: interstitial   C: colour   F9: debugger", top, new Vector2(0f, -40f), new Vector2(520f, 30f), 18f);
        int launches = LaunchCount.Next(scene.Context.Store);
        var count = UiFactory.CreateText(canvas, "Launches", $"launch {launches}", top, new Vector2(0f, -75f), new Vector2(520f, 30f), 18f);
        count.AddComponent<FadeAway>();

        scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        scene.CreateObject("Ads").AddComponent<SquareAds>();
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Ads.Test;

/// <summary>
/// The ad test scene: a button for every ad operation and a toggle per ad source, driven by
/// <see cref="SampleAdManager"/>. It needs nothing of the game it is added to, so any game on
/// this engine can put it in its build to try its ad set-up.
/// </summary>
public static class AdTestScene
{
    /// <summary>The scene's name, under which a game registers it.</summary>
    public const string Name = "AdTest";

    /// <summary>The camera's background while no source is forced.</summary>
    public static readonly Color Background = new(0.12f, 0.12f, 0.16f, 1f);

    private static readonly Color ButtonFrame = new(0.35f, 1f, 0.35f, 1f);
    private static readonly Color ButtonFace = new(0.05f, 0.12f, 0.05f, 1f);

    /// <summary>Builds the scene into an empty <paramref name="scene"/>; its layout is made for a 540 x 960 screen and fitted to the real one.</summary>
    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject(SampleAdManager.CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;

        scene.CreateObject("EventSystem").AddComponent<EventSystem>();

        var sample = scene.CreateObject("SampleAdManager").AddComponent<SampleAdManager>();

        var canvas = UiFactory.CreateCanvas(scene, "Canvas");
        canvas.AddComponent<CanvasFit>();
        var top = new Vector2(0.5f, 1f);
        UiFactory.CreateText(canvas, "Title", "AD TEST", top, new Vector2(0f, -60f), new Vector2(480f, 48f), 36f);

        var solid = Texture2D.Solid(Color.White);
        var size = new Vector2(440f, 64f);
        (string Name, string Label, Action Tap)[] rows =
        {
            ("Show Banner", "SHOW BANNER", sample.ShowBanner),
            ("Hide Banner", "HIDE BANNER", sample.HideBanner),
            ("Close Banner", "CLOSE BANNER", sample.CloseBanner),
            ("Show Interstitial", "SHOW INTERSTITIAL", sample.ShowInterstitial),
            ("Show Reward", "SHOW REWARD", sample.ShowReward),
            (SampleAdManager.TarvikAdsToggleName, "FORCE HOUSE ADS", sample.ToggleTarvikAds),
            (SampleAdManager.AdMobToggleName, "FORCE ADMOB", sample.ToggleAdMobAds),
            (SampleAdManager.AppLovinToggleName, "FORCE APPLOVIN", sample.ToggleAppLovinAds),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, label, tap) = rows[i];
            var button = AddButton(canvas, name, label, solid, top, new Vector2(0f, -150f - 80f * i), size, tap);
            // A toggle waits for its source's module: the controller makes it pressable then.
            if (i >= 5)
                button.Interactable = false;
        }
    }

    private static Button AddButton(GameObject parent, string name, string label, Texture2D solid, Vector2 anchor, Vector2 position, Vector2 size, Action onTap)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var frame = UiFactory.CreateImage(parent, name, solid, ButtonFrame, anchor, position, size);
        UiFactory.CreateImage(frame.GameObject, "Face", solid, ButtonFace, centre, Vector2.Zero, size - new Vector2(6f, 6f)).RaycastTarget = false;
        UiFactory.CreateText(frame.GameObject, "Label", label, centre, Vector2.Zero, size, size.Y * 0.5f);
        var button = frame.GameObject.AddComponent<Button>();
        button.AddListener(onTap);
        return button;
    }
}

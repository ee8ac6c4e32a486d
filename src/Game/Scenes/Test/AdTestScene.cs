using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Invaders.Game.Art;

namespace Invaders.Scenes.Test;

/// <summary>
/// The ad test scene: a button for every ad operation and a toggle per ad source, driven by
/// <see cref="SampleAdManager"/>. Apart from the game; it uses only the game's button pictures.
/// </summary>
public static class AdTestScene
{
    public const string Name = "AdTest";

    public static readonly Color Background = new(0.12f, 0.12f, 0.16f, 1f);

    public static void Build(Scene scene, GameArt art)
    {
        var cameraObject = scene.CreateObject(SampleAdManager.CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = GameLayout.CameraHalfHeight;
        camera.BackgroundColor = Background;

        scene.CreateObject("EventSystem").AddComponent<EventSystem>();

        var sample = scene.CreateObject("SampleAdManager").AddComponent<SampleAdManager>();

        var canvas = scene.CreateObject("Canvas");
        Ui.MakeCanvas(canvas, SortingOrders.HudCanvas);
        var top = new Vector2(0.5f, 1f);
        Ui.Text(canvas, "Title", "AD TEST", top, new Vector2(0f, -60f), new Vector2(480f, 48f), 36f);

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
            var button = Ui.Button(canvas, name, label, art.Solid, top, new Vector2(0f, -150f - 80f * i), size, tap);
            // A toggle waits for its source's module: the controller makes it pressable then.
            if (i >= 5)
                button.GetComponent<Button>()!.Interactable = false;
        }
    }
}

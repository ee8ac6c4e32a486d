using Engine.Core;
using Engine.Hosting;

namespace Ads.Tests.Networks;

/// <summary>An empty scene on the headless host, 540 x 960, frames of 0.1 s, for the ad SDKs and adapters.</summary>
public sealed class AdSceneRig
{
    public const float FrameSeconds = 0.1f;

    public AdSceneRig(string? resourceFolder = null)
    {
        Host = new HeadlessHost(resourceFolder: resourceFolder) { FrameSeconds = FrameSeconds };
        Host.SetScreen(540, 960);
        Host.AddScene("Ads", _ => { });
        Host.LoadFirstScene();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public Engine.Diagnostics.Log Log => Host.Context.Log;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Taps the middle of a rectangle given in screen pixels.</summary>
    public void TapCentre(Rect? rect)
    {
        Assert.NotNull(rect);
        var r = rect.Value;
        Host.Tap(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>The screen rectangle of a UI element.</summary>
    public static Rect ScreenRectOf(Engine.UI.Button button) => button.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
}

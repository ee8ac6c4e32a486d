using Engine.Core;
using Engine.Rendering;

namespace Game.Options;

/// <summary>
/// Fits the camera to screens narrower than 9:16 (in either orientation): they show the designed
/// width and more height. Wider screens keep the designed size and show more width.
/// </summary>
public sealed class ScreenScale : Component
{
    public float defaultAspect = 0.5625f;
    public float defaultSize = 8f;

    protected override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
            return;
        var screen = Context.Screen;
        float aspect = (float)Math.Min(screen.Width, screen.Height) / Math.Max(screen.Width, screen.Height);
        defaultSize = camera.OrthographicSize;
        if (aspect < defaultAspect)
            camera.OrthographicSize = defaultSize * (defaultAspect / aspect);
    }
}

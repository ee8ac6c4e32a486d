using Engine.Core;
using Engine.UI;

namespace Engine.UI;

/// <summary>
/// Scales a canvas so that its layout, made for a 540 x 960 screen, fits the real one: one canvas
/// unit is as many pixels as the smaller of the two ratios allows.
/// </summary>
public sealed class CanvasFit : Component
{
    /// <summary>The width in canvas units the layout is made for.</summary>
    public const float DesignWidth = 540f;
    /// <summary>The height in canvas units the layout is made for.</summary>
    public const float DesignHeight = 960f;

    private CanvasScaler? scaler;

    /// <summary>Finds the canvas's scaler and fits it at once.</summary>
    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Fit();
    }

    /// <summary>Fits the scaler again, so a resized window keeps the layout whole.</summary>
    protected override void Update() => Fit();

    private void Fit()
    {
        var screen = Context.Screen;
        if (scaler is not null && screen.Width > 0 && screen.Height > 0)
            scaler.ScaleFactor = MathF.Min(screen.Width / DesignWidth, screen.Height / DesignHeight);
    }
}

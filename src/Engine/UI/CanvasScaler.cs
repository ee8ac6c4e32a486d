using Engine.Core;

namespace Engine.UI;

/// <summary>Sets how many pixels one unit of its canvas covers.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>How canvas units relate to pixels.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor { get; set; } = 1f;
}

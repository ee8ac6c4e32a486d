using Engine.Core;

namespace Engine.UI;

/// <summary>Sets how many pixels one unit of its canvas covers.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    public float ScaleFactor { get; set; } = 1f;
}

namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> relates canvas units to pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels, whatever the screen size.</summary>
    ConstantPixelSize,
}

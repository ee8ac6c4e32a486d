namespace Engine.Core;

/// <summary>The drawing surface: its size in pixels and its density. Hosts keep it current on resize.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>Dots per inch; desktop monitors report about 96.</summary>
    public float Dpi { get; set; } = 96f;
}

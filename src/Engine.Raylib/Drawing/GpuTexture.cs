using EngineTexture = Engine.Rendering.Texture2D;
using GpuHandle = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

/// <summary>The GPU copy of one engine texture, kept in the texture's backend slot by its cache.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(TextureCache owner, EngineTexture source)
    {
        Owner = owner;
        Source = source;
    }

    /// <summary>The cache (and so the window) the handle belongs to; a handle of an earlier window is stale.</summary>
    public TextureCache Owner { get; }

    public EngineTexture Source { get; }

    public GpuHandle Handle { get; set; }

    public int Version { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public long LastUsedFrame { get; set; }
}

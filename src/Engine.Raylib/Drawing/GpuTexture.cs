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

    /// <summary>Rows from the top uploaded so far; all of them once the copy is complete.</summary>
    public int RowsUploaded { get; set; }

    public long LastUsedFrame { get; set; }

    /// <summary>The source's present version has been uploaded in full (or refused by the GPU, which was logged).</summary>
    public bool IsCurrent =>
        Version == Source.Version && Width == Source.Width && Height == Source.Height && RowsUploaded >= Height;
}

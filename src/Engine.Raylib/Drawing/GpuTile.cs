using GpuHandle = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

/// <summary>One tile of a texture's GPU copy: a rectangle of its pixels (from the top-left) with storage of its own.</summary>
internal struct GpuTile
{
    public GpuTile(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The tile's storage; no id until it is allocated (or when the GPU refused it).</summary>
    public GpuHandle Handle { get; set; }

    /// <summary>Rows from the tile's top uploaded so far; all of them once it is complete (or refused).</summary>
    public int RowsUploaded { get; set; }

    public readonly int Bytes => Width * Height * TextureCache.BytesPerPixel;

    public readonly bool IsComplete => RowsUploaded >= Height;
}

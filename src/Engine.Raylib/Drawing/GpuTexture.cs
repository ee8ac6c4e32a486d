using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib.Drawing;

/// <summary>
/// The GPU copy of one engine texture, kept in the texture's backend slot by its cache: one tile
/// holding the whole texture, or a grid of tiles (rows of columns from the top-left) that go up
/// one after another.
/// </summary>
internal sealed class GpuTexture
{
    public GpuTexture(TextureCache owner, EngineTexture source)
    {
        Owner = owner;
        Source = source;
    }

    /// <summary>The cache (and so the window) the handles belong to; a handle of an earlier window is stale.</summary>
    public TextureCache Owner { get; }

    public EngineTexture Source { get; }

    /// <summary>The tiles, row after row; none before the copy is laid out.</summary>
    public GpuTile[] Tiles { get; set; } = [];

    public int Columns { get; set; }

    /// <summary>The side of a full tile; tiles on the right and bottom edges may be smaller.</summary>
    public int TileSide { get; set; }

    /// <summary>Tiles complete so far, in order: the one after them is the one going up.</summary>
    public int TilesUploaded { get; set; }

    public int Version { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public long LastUsedFrame { get; set; }

    public bool IsTiled => Tiles.Length > 1;

    /// <summary>The copy is laid out for the source's present size and holds its present version.</summary>
    public bool MatchesSource => Version == Source.Version && Width == Source.Width && Height == Source.Height;

    /// <summary>The source's present version has been uploaded in full (tiles the GPU refused were logged and count as done).</summary>
    public bool IsCurrent => MatchesSource && Tiles.Length > 0 && TilesUploaded >= Tiles.Length;
}

using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using GpuHandle = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, uploaded again when the texture's
/// version changes, and unloaded once a texture has gone unused for a while. A texture drawn
/// without being asked for goes up whole in the frame that draws it. A texture asked for ahead
/// (<see cref="Request"/>) is kept in tiles of <see cref="TileSide"/> pixels, each tile's storage
/// allocated and its rows uploaded over the following frames, a byte budget's worth per frame
/// (<see cref="UploadStrips"/>); drawing it before it is complete uploads the rest at once.
/// </summary>
internal sealed class TextureCache : IDisposable, ITextureUploader
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (about ten seconds at 60 fps).</summary>
    public const int UnusedFramesBeforeUnload = 600;

    /// <summary>
    /// Bytes of requested textures allocated or uploaded per frame, a tile's allocation counted at
    /// its size: about a millisecond's work on a software renderer.
    /// </summary>
    public const int StripBudgetBytes = 1 << 20;

    /// <summary>
    /// The side of a requested texture's tiles. Fresh storage costs about half a millisecond a
    /// megabyte on a software renderer (a 512 x 512 tile 0.5 ms, 1024 x 1024 2 ms, a whole
    /// 1800 x 1800 sheet 8 ms), so one tile's allocation fits a frame's budget.
    /// </summary>
    public const int TileSide = 512;

    public const int BytesPerPixel = 4;

    // The side of a layout in one tile.
    private const int Whole = int.MaxValue;
    private const int SweepInterval = 120;

    private readonly List<GpuTexture> live = new();
    private readonly List<GpuTexture> pending = new();
    private readonly Log log;
    // A tile's rows packed together for upload: in the source they lie a texture's width apart.
    private byte[]? staging;
    private long frame;

    public TextureCache(Log log) => this.log = log;

    public int LiveCount => live.Count;

    /// <summary>Requested textures whose upload has not finished.</summary>
    public int PendingCount => pending.Count;

    /// <summary>
    /// The texture as one GPU texture, uploading it (or the rest of it) if it is new, changed or
    /// incomplete; a tiled copy is replaced by a whole one, uploaded at once.
    /// </summary>
    public GpuHandle Get(EngineTexture texture) => Prepare(texture, whole: true).Tiles[0].Handle;

    public void Request(EngineTexture texture)
    {
        var entry = Own(texture);
        if (entry is not null)
        {
            entry.LastUsedFrame = frame;
            if (entry.IsCurrent || pending.Contains(entry))
                return;
        }
        entry ??= Track(texture);
        // Only the layout here: storage is allocated by the strips, a tile at a time.
        Lay(entry, TileSide);
        pending.Add(entry);
    }

    public bool IsUploaded(EngineTexture texture) => Own(texture)?.IsCurrent == true;

    /// <summary>
    /// Allocates and uploads the next tiles and strips of rows of requested textures, up to
    /// <paramref name="budgetBytes"/> (at least a row, or one tile's storage).
    /// </summary>
    public void UploadStrips(int budgetBytes = StripBudgetBytes)
    {
        int left = budgetBytes;
        while (pending.Count > 0 && left > 0)
        {
            var entry = pending[0];
            // Changed meanwhile: the copy starts again with the new version.
            if (!entry.MatchesSource)
                Lay(entry, entry.TileSide);
            if (entry.TilesUploaded >= entry.Tiles.Length)
            {
                pending.RemoveAt(0);
                continue;
            }
            ref var tile = ref entry.Tiles[entry.TilesUploaded];
            if (tile.Handle.Id == 0)
            {
                // A tile's storage comes whole: one that does not fit what is left waits for the next frame.
                if (tile.Bytes > left && left < budgetBytes)
                    break;
                Allocate(entry, ref tile, withPixels: false);
                left -= tile.Bytes;
            }
            else
            {
                int rowBytes = tile.Width * BytesPerPixel;
                left -= UploadRows(entry, ref tile, Math.Max(1, left / rowBytes)) * rowBytes;
            }
            if (tile.IsComplete)
                entry.TilesUploaded++;
        }
    }

    /// <summary>Ends a frame; now and then frees the GPU copies of textures nobody drew lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepInterval != 0)
            return;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var entry = live[i];
            if (frame - entry.LastUsedFrame <= UnusedFramesBeforeUnload)
                continue;
            Release(entry);
            pending.Remove(entry);
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var entry in live)
            Release(entry);
        live.Clear();
        pending.Clear();
    }

    private GpuTexture? Own(EngineTexture texture) =>
        texture.BackendHandle is GpuTexture own && own.Owner == this ? own : null;

    private GpuTexture Track(EngineTexture texture)
    {
        var entry = new GpuTexture(this, texture) { LastUsedFrame = frame };
        live.Add(entry);
        texture.BackendHandle = entry;
        return entry;
    }

    /// <summary>
    /// The texture's GPU copy, uploading it (or the rest of it) if it is new, changed or
    /// incomplete: in the tiles it was requested in, or <paramref name="whole"/> in one tile.
    /// </summary>
    public GpuTexture Prepare(EngineTexture texture, bool whole)
    {
        var entry = Own(texture) ?? Track(texture);
        entry.LastUsedFrame = frame;
        if (entry.Tiles.Length == 0 || (whole && entry.IsTiled))
            Lay(entry, Whole);
        else if (!entry.MatchesSource)
            Lay(entry, entry.TileSide);
        if (!entry.IsCurrent)
            UploadRest(entry);
        return entry;
    }

    // Lays the copy out in tiles for the source's present version, none of them uploaded yet.
    // Tiles of the same layout keep their storage; the rows go up again.
    private void Lay(GpuTexture entry, int side)
    {
        var source = entry.Source;
        int columns = source.Width <= side ? 1 : (source.Width + side - 1) / side;
        int rows = source.Height <= side ? 1 : (source.Height + side - 1) / side;
        if (entry.Width == source.Width && entry.Height == source.Height && entry.Columns == columns && entry.Tiles.Length == columns * rows)
        {
            for (int i = 0; i < entry.Tiles.Length; i++)
                entry.Tiles[i].RowsUploaded = 0;
        }
        else
        {
            ReleaseTiles(entry);
            var tiles = new GpuTile[columns * rows];
            for (int row = 0; row < rows; row++)
            {
                for (int column = 0; column < columns; column++)
                {
                    int x = column * side, y = row * side;
                    tiles[row * columns + column] = new GpuTile(x, y, Math.Min(side, source.Width - x), Math.Min(side, source.Height - y));
                }
            }
            entry.Tiles = tiles;
            entry.Columns = columns;
            entry.Width = source.Width;
            entry.Height = source.Height;
        }
        entry.TileSide = side;
        entry.Version = source.Version;
        entry.TilesUploaded = 0;
    }

    // Allocates and uploads whatever of the copy is not up yet, in this frame.
    private void UploadRest(GpuTexture entry)
    {
        for (; entry.TilesUploaded < entry.Tiles.Length; entry.TilesUploaded++)
        {
            ref var tile = ref entry.Tiles[entry.TilesUploaded];
            if (tile.Handle.Id == 0 && !tile.IsComplete)
                Allocate(entry, ref tile, withPixels: tile.Width == entry.Width && tile.Height == entry.Height);
            UploadRows(entry, ref tile, int.MaxValue);
        }
    }

    /// <summary>How every texture of the cache is sampled: pixel art, no smoothing, and no bleeding in from the opposite edge or a neighbouring tile.</summary>
    public static void SetSampling(GpuHandle handle)
    {
        Raylib.SetTextureFilter(handle, TextureFilter.Point);
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
    }

    // The tile's storage; with the pixels too when the tile is the whole texture, as one upload.
    private unsafe void Allocate(GpuTexture entry, ref GpuTile tile, bool withPixels)
    {
        uint id;
        if (withPixels)
        {
            // Engine textures are RGBA rows from the top, which is Raylib's own image layout.
            fixed (byte* pixels = entry.Source.Pixels)
                id = Rlgl.LoadTexture(pixels, tile.Width, tile.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else
        {
            id = Rlgl.LoadTexture(null, tile.Width, tile.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        tile.Handle = new GpuHandle { Id = id, Width = tile.Width, Height = tile.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0)
        {
            // Storage the GPU refused leaves nothing to upload into: the tile counts as done, drawing nothing.
            log.Warning($"Could not upload the texture '{entry.Source.Name}' ({entry.Width} x {entry.Height}) to the GPU.");
            tile.RowsUploaded = tile.Height;
            return;
        }
        SetSampling(tile.Handle);
        tile.RowsUploaded = withPixels ? tile.Height : 0;
    }

    // Uploads up to `rows` more of the tile's rows from where its copy stands; returns how many it did.
    private unsafe int UploadRows(GpuTexture entry, ref GpuTile tile, int rows)
    {
        int from = tile.RowsUploaded;
        int count = Math.Min(rows, tile.Height - from);
        if (count <= 0)
            return 0;
        int rowBytes = tile.Width * BytesPerPixel;
        int sourceRowBytes = entry.Width * BytesPerPixel;
        var pixels = entry.Source.Pixels;
        Span<byte> strip;
        if (tile.Width == entry.Width)
        {
            strip = pixels.Slice((tile.Y + from) * sourceRowBytes, count * rowBytes);
        }
        else
        {
            // Only tiles of a tiled layout are narrower than the texture, so a tile's worth of rows fits.
            staging ??= new byte[TileSide * TileSide * BytesPerPixel];
            strip = staging.AsSpan(0, count * rowBytes);
            for (int row = 0; row < count; row++)
                pixels.Slice((tile.Y + from + row) * sourceRowBytes + tile.X * BytesPerPixel, rowBytes).CopyTo(strip.Slice(row * rowBytes));
        }
        fixed (byte* data = strip)
            Rlgl.UpdateTexture(tile.Handle.Id, 0, from, tile.Width, count, PixelFormat.UncompressedR8G8B8A8, data);
        tile.RowsUploaded = from + count;
        return count;
    }

    private static void ReleaseTiles(GpuTexture entry)
    {
        foreach (var tile in entry.Tiles)
        {
            if (tile.Handle.Id != 0)
                Raylib.UnloadTexture(tile.Handle);
        }
        entry.Tiles = [];
        entry.Columns = 0;
        entry.TilesUploaded = 0;
    }

    private static void Release(GpuTexture entry)
    {
        ReleaseTiles(entry);
        if (ReferenceEquals(entry.Source.BackendHandle, entry))
            entry.Source.BackendHandle = null;
    }
}

using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using GpuHandle = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, uploaded again when the texture's
/// version changes, and unloaded once a texture has gone unused for a while. A texture asked for
/// ahead (<see cref="Request"/>) is uploaded in strips of rows, a byte budget's worth per frame
/// (<see cref="UploadStrips"/>); drawing it before it is complete uploads the rest at once.
/// </summary>
internal sealed class TextureCache : IDisposable, ITextureUploader
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (about ten seconds at 60 fps).</summary>
    public const int UnusedFramesBeforeUnload = 600;

    /// <summary>Bytes of requested textures uploaded per frame: about a millisecond's copy on a software renderer.</summary>
    public const int StripBudgetBytes = 1 << 20;

    private const int SweepInterval = 120;
    private const int BytesPerPixel = 4;

    private readonly List<GpuTexture> live = new();
    private readonly List<GpuTexture> pending = new();
    private readonly Log log;
    private long frame;

    public TextureCache(Log log) => this.log = log;

    public int LiveCount => live.Count;

    /// <summary>Requested textures whose upload has not finished.</summary>
    public int PendingCount => pending.Count;

    /// <summary>The GPU texture for an engine texture, uploading it (or the rest of it) if it is new, changed or incomplete.</summary>
    public GpuHandle Get(EngineTexture texture)
    {
        var entry = Own(texture);
        if (entry is null)
        {
            entry = Track(texture);
            Upload(entry);
            return entry.Handle;
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != texture.Version || entry.Width != texture.Width || entry.Height != texture.Height)
            Refresh(entry);
        else if (entry.RowsUploaded < entry.Height)
            UploadRows(entry, int.MaxValue);
        return entry.Handle;
    }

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
        if (Allocate(entry))
            pending.Add(entry);
    }

    public bool IsUploaded(EngineTexture texture) => Own(texture)?.IsCurrent == true;

    /// <summary>Uploads the next strips of requested textures, up to <paramref name="budgetBytes"/> (at least a row).</summary>
    public void UploadStrips(int budgetBytes = StripBudgetBytes)
    {
        while (pending.Count > 0 && budgetBytes > 0)
        {
            var entry = pending[0];
            var source = entry.Source;
            // Changed meanwhile: the copy starts again at the new version's size.
            if ((entry.Version != source.Version || entry.Width != source.Width || entry.Height != source.Height) && !Allocate(entry))
            {
                pending.RemoveAt(0);
                continue;
            }
            int rowBytes = entry.Width * BytesPerPixel;
            int rows = Math.Max(1, budgetBytes / rowBytes);
            budgetBytes -= UploadRows(entry, rows) * rowBytes;
            if (entry.RowsUploaded >= entry.Height)
                pending.RemoveAt(0);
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

    private unsafe void Refresh(GpuTexture entry)
    {
        var source = entry.Source;
        pending.Remove(entry);
        if (entry.Width == source.Width && entry.Height == source.Height && entry.Handle.Id != 0)
        {
            fixed (byte* pixels = source.Pixels)
                Raylib.UpdateTexture(entry.Handle, pixels);
            entry.Version = source.Version;
            entry.RowsUploaded = entry.Height;
            return;
        }
        if (entry.Handle.Id != 0)
            Raylib.UnloadTexture(entry.Handle);
        Upload(entry);
    }

    // The whole texture in one go.
    private unsafe void Upload(GpuTexture entry)
    {
        var source = entry.Source;
        fixed (byte* pixels = source.Pixels)
        {
            // Engine textures are RGBA rows from the top, which is Raylib's own image layout.
            var image = new Image
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Handle = Raylib.LoadTextureFromImage(image);
        }
        entry.Version = source.Version;
        entry.Width = source.Width;
        entry.Height = source.Height;
        entry.RowsUploaded = source.Height;
        Configure(entry);
    }

    // GPU storage of the source's present size (kept if it has that size already), no rows uploaded yet.
    private unsafe bool Allocate(GpuTexture entry)
    {
        var source = entry.Source;
        if (entry.Handle.Id == 0 || entry.Width != source.Width || entry.Height != source.Height)
        {
            if (entry.Handle.Id != 0)
                Raylib.UnloadTexture(entry.Handle);
            uint id = Rlgl.LoadTexture(null, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            entry.Handle = new GpuHandle { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            entry.Width = source.Width;
            entry.Height = source.Height;
        }
        entry.Version = source.Version;
        // Storage the GPU refused leaves nothing to upload into: the copy counts as done, drawing nothing.
        bool allocated = Configure(entry);
        entry.RowsUploaded = allocated ? 0 : entry.Height;
        return allocated;
    }

    // Uploads up to `rows` more rows from where the copy stands; returns how many it did.
    private unsafe int UploadRows(GpuTexture entry, int rows)
    {
        int from = entry.RowsUploaded;
        int count = Math.Min(rows, entry.Height - from);
        if (count <= 0)
            return 0;
        var strip = entry.Source.Pixels.Slice(from * entry.Width * BytesPerPixel, count * entry.Width * BytesPerPixel);
        fixed (byte* pixels = strip)
            Rlgl.UpdateTexture(entry.Handle.Id, 0, from, entry.Width, count, PixelFormat.UncompressedR8G8B8A8, pixels);
        entry.RowsUploaded = from + count;
        return count;
    }

    private bool Configure(GpuTexture entry)
    {
        if (entry.Handle.Id == 0)
        {
            log.Warning($"Could not upload the texture '{entry.Source.Name}' ({entry.Width} x {entry.Height}) to the GPU.");
            return false;
        }
        // Pixel art: no smoothing, and no bleeding in from the opposite edge.
        Raylib.SetTextureFilter(entry.Handle, TextureFilter.Point);
        Raylib.SetTextureWrap(entry.Handle, TextureWrap.Clamp);
        return true;
    }

    private static void Release(GpuTexture entry)
    {
        if (entry.Handle.Id != 0)
            Raylib.UnloadTexture(entry.Handle);
        entry.Handle = default;
        if (ReferenceEquals(entry.Source.BackendHandle, entry))
            entry.Source.BackendHandle = null;
    }
}

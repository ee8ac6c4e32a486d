using Engine.Diagnostics;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using GpuHandle = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, uploaded again when the texture's
/// version changes, and unloaded once a texture has gone unused for a while.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (about ten seconds at 60 fps).</summary>
    public const int UnusedFramesBeforeUnload = 600;

    private const int SweepInterval = 120;

    private readonly List<GpuTexture> live = new();
    private readonly Log log;
    private long frame;

    public TextureCache(Log log) => this.log = log;

    public int LiveCount => live.Count;

    /// <summary>The GPU texture for an engine texture, uploading it if it is new or changed.</summary>
    public unsafe GpuHandle Get(EngineTexture texture)
    {
        if (texture.BackendHandle is GpuTexture own && own.Owner == this)
        {
            own.LastUsedFrame = frame;
            if (own.Version != texture.Version || own.Width != texture.Width || own.Height != texture.Height)
                Refresh(own);
            return own.Handle;
        }
        var entry = new GpuTexture(this, texture) { LastUsedFrame = frame };
        Upload(entry);
        live.Add(entry);
        texture.BackendHandle = entry;
        return entry.Handle;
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
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var entry in live)
            Release(entry);
        live.Clear();
    }

    private unsafe void Refresh(GpuTexture entry)
    {
        var source = entry.Source;
        if (entry.Width == source.Width && entry.Height == source.Height && entry.Handle.Id != 0)
        {
            fixed (byte* pixels = source.Pixels)
                Raylib.UpdateTexture(entry.Handle, pixels);
            entry.Version = source.Version;
            return;
        }
        if (entry.Handle.Id != 0)
            Raylib.UnloadTexture(entry.Handle);
        Upload(entry);
    }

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
        if (entry.Handle.Id == 0)
        {
            log.Warning($"Could not upload the texture '{source.Name}' ({source.Width} x {source.Height}) to the GPU.");
            return;
        }
        // Pixel art: no smoothing, and no bleeding in from the opposite edge.
        Raylib.SetTextureFilter(entry.Handle, TextureFilter.Point);
        Raylib.SetTextureWrap(entry.Handle, TextureWrap.Clamp);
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

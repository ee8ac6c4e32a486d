using System.Numerics;
using Raylib_cs;
using GpuHandle = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Readies the GPU's pipeline for the tiles of large opaque untinted pictures, drawn with blending
/// off through <see cref="TexelCopyShader"/>, before any frame uses it. A software renderer (Mesa's llvmpipe) compiles a shader for each new
/// pairing of blend state and kind of texture (among others, whether its sides are powers of two)
/// the first time it draws one, on the drawing thread: 1-2 ms from its disk cache, 50 ms or more
/// without. So only one kind goes unblended, tiles whose sides are powers of two (the 512 x 512
/// tiles that make up most of a large picture), and after a frame is shown, in the time it would
/// wait anyway, the program is compiled and one pixel of such a texture is drawn through it with
/// blending off; the next frame clears or covers the whole window, so nothing of it is seen. Until
/// then (and for good, if the GPU refuses the program) those tiles are drawn blended.
/// </summary>
internal sealed class OpaqueDrawingWarmUp : IDisposable
{
    // Start after the first frames, which compile the blended pipeline and hold the start-up's work.
    private const int FirstFrame = 10;

    private int frames;
    private bool done;

    /// <summary>The program the unblended tiles are drawn through.</summary>
    public TexelCopyShader Shader { get; } = new();

    /// <summary>Whether opaque tiles may be drawn with blending off without stalling a frame.</summary>
    public bool Ready { get; private set; }

    /// <summary>Whether a tile of this size is of the kind drawn unblended when its picture is opaque.</summary>
    public static bool Unblendable(int width, int height) => BitOperations.IsPow2(width) && BitOperations.IsPow2(height);

    /// <summary>Readies the pipeline once the first frames are past; call after a frame is shown.</summary>
    public unsafe void AfterFrame()
    {
        if (done || ++frames < FirstFrame)
            return;
        done = true;
        if (!Shader.Load())
            return;
        Span<byte> pixel = stackalloc byte[] { 255, 255, 255, 255 };
        uint id;
        fixed (byte* data = pixel)
            id = Rlgl.LoadTexture(data, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
            return;
        var texture = new GpuHandle { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        TextureCache.SetSampling(texture);
        var state = new BlendState(Shader);
        state.Set(opaque: true);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, Color.White);
        state.End();
        Rlgl.UnloadTexture(id);
        Ready = true;
    }

    public void Dispose() => Shader.Dispose();
}

using System.Numerics;
using Raylib_cs;
using GpuHandle = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Readies the GPU's pipeline for the tiles of large opaque untinted pictures, drawn with blending
/// off through <see cref="TexelCopyShader"/>, before any frame uses it. A software renderer (Mesa's
/// llvmpipe) compiles code for each new pairing of program, blend state and kind of texture (among
/// others, whether its sides are powers of two), and for a switch between Raylib's program and ours
/// within a frame, the first time it draws one, on the drawing thread: milliseconds each, 50 ms or
/// more without its disk cache. So only one kind goes unblended, tiles whose sides are powers of two
/// (the 512 x 512 tiles that make up most of a large picture), and after a frame is shown, in the
/// time it would wait anyway, the program is compiled, and after each of the next three a pixel of
/// such a texture is drawn through it with blending off: alone, after a blended one and before one,
/// as a frame draws them; the next frame clears or covers the whole window, so nothing of it is
/// seen. Until then (and for good, if the GPU refuses the program) those tiles are drawn blended.
/// </summary>
internal sealed class OpaqueDrawingWarmUp : IDisposable
{
    // Start after the first frames, which compile the blended pipeline and hold the start-up's work.
    private const int FirstFrame = 10;

    // One step a frame: the compile and each first draw cost milliseconds of their own, too much
    // together for one frame's idle time.
    private enum Step
    {
        Compile,
        Copy,
        FromRaylibsProgram,
        ToRaylibsProgram,
        Done,
    }

    private int frames;
    private Step next;

    /// <summary>The program the unblended tiles are drawn through.</summary>
    public TexelCopyShader Shader { get; } = new();

    /// <summary>Whether opaque tiles may be drawn with blending off without stalling a frame.</summary>
    public bool Ready { get; private set; }

    /// <summary>Whether a tile of this size is of the kind drawn unblended when its picture is opaque.</summary>
    public static bool Unblendable(int width, int height) => BitOperations.IsPow2(width) && BitOperations.IsPow2(height);

    /// <summary>Readies the pipeline once the first frames are past, a step a frame; call after a frame is shown.</summary>
    public void AfterFrame()
    {
        if (next == Step.Done || ++frames < FirstFrame)
            return;
        if (next == Step.Compile)
        {
            next = Shader.Load() ? Step.Copy : Step.Done;
            return;
        }
        if (!DrawPixels(next))
        {
            next = Step.Done;
            return;
        }
        next++;
        Ready = next == Step.Done;
    }

    public void Dispose() => Shader.Dispose();

    // A pixel through the program with blending off, after or before a blended one as frames draw them.
    private unsafe bool DrawPixels(Step step)
    {
        Span<byte> pixel = stackalloc byte[] { 255, 255, 255, 255 };
        uint id;
        fixed (byte* data = pixel)
            id = Rlgl.LoadTexture(data, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
            return false;
        var texture = new GpuHandle { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        TextureCache.SetSampling(texture);
        var state = new BlendState(Shader);
        if (step == Step.FromRaylibsProgram)
            Pixel(texture);
        state.Set(opaque: true);
        Pixel(texture);
        state.End();
        if (step == Step.ToRaylibsProgram)
            Pixel(texture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadTexture(id);
        return true;
    }

    private static void Pixel(GpuHandle texture) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, Color.White);
}

using Engine.Core;
using Engine.Diagnostics;
using Engine.Raylib.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws one frame of a scene: the main camera's background, the sprites through that camera,
/// then the canvases over them.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly TextDrawer text = new();
    private readonly SpriteDrawer sprites;
    private readonly UiDrawer ui;
    private readonly OpaqueDrawingWarmUp opaqueWarmUp = new();
    private readonly FrameTimeRecorder? recorder;

    public FrameRenderer(Log log, FrameTimeRecorder? recorder = null)
    {
        this.recorder = recorder;
        textures = new TextureCache(log);
        sprites = new SpriteDrawer(textures);
        ui = new UiDrawer(textures, text, opaqueWarmUp);
    }

    public int LiveTextureCount => textures.LiveCount;

    /// <summary>Puts textures on the GPU ahead of the frame that first draws them, a tile or strip of rows per frame.</summary>
    public ITextureUploader Uploads => textures;

    /// <summary>Draws and shows a frame; with <paramref name="capture"/> the frame is also read back before it is shown.</summary>
    public EngineTexture? Draw(Scene? scene, int screenWidth, int screenHeight, bool capture = false)
    {
        EngineTexture? captured = null;
        Raylib.BeginDrawing();
        try
        {
            var camera = scene is null ? null : Camera.Main(scene);
            // Canvases that hide the whole screen (a full-screen ad) leave the world under them undrawn,
            // and the background too: an opaque element paints every pixel of the frame, so the clear
            // would be painted over whole (on a software renderer it costs a full-screen pass).
            bool hidden = scene is not null && ui.Layout(scene, screenWidth, screenHeight);
            if (!hidden)
                Raylib.ClearBackground(RaylibColors.ToRaylib(camera?.BackgroundColor ?? EngineColor.Black));
            if (scene is not null && camera is not null && !hidden)
            {
                var p = camera.Transform.Position;
                sprites.Draw(scene, new CameraView(new Vector2(p.X, p.Y), camera.OrthographicSize, screenWidth, screenHeight));
            }
            if (scene is not null)
                ui.Draw(screenWidth, screenHeight);
            textures.UploadStrips();
            if (capture)
            {
                Rlgl.DrawRenderBatchActive();
                captured = ScreenCapture.Read();
            }
        }
        finally
        {
            recorder?.EndPhase(FramePhase.Draw);
            // Also swaps buffers and polls input; the host's pacer waits out the rest of the frame.
            Raylib.EndDrawing();
            recorder?.EndPhase(FramePhase.Present);
        }
        // After the frame is shown: in the time it waits for the next one.
        opaqueWarmUp.AfterFrame();
        textures.EndFrame();
        text.EndFrame();
        return captured;
    }

    public void Dispose()
    {
        opaqueWarmUp.Dispose();
        textures.Dispose();
    }
}

using Engine.Raylib.Diagnostics;
using Engine.Raylib.Hosting;
using Raylib_cs;

namespace FrameTimes;

/// <summary>
/// The yardstick: a bare Raylib-cs window of the game's size drawing about what the title screen
/// draws (textured quads and texts) at 60 frames per second, paced and timed as the game's host does.
/// </summary>
public static class BareWindow
{
    public const int Width = 540;
    public const int Height = 960;
    private const int Quads = 48;
    private const int Texts = 12;

    public static unsafe int Run(string logPath, double seconds)
    {
        using var recorder = new FrameTimeRecorder(new FrameLogOptions { Path = logPath });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Bare");
        // Paced as the game's host paces: sleeping out each frame, so the present phase holds no wait.
        var pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        pacer.Apply(60);
        var image = Raylib.GenImageChecked(16, 16, 2, 2, Color.White, Color.Green);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var end = DateTime.UtcNow.AddSeconds(seconds);
        long frame = 0;
        while (!Raylib.WindowShouldClose() && DateTime.UtcNow < end)
        {
            recorder.BeginFrame();
            float t = frame++ / 60f;
            recorder.EndPhase(FramePhase.Tick);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            for (int i = 0; i < Quads; i++)
            {
                float x = (i % 8) * 60 + 20 + MathF.Sin(t + i) * 10;
                float y = (i / 8) * 50 + 200;
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 16, 16), new Rectangle(x, y, 40, 30), default, 0f, Color.White);
            }
            for (int i = 0; i < Texts; i++)
                Raylib.DrawText("= 250  POINTS", 40 + (i % 2) * 250, 600 + (i / 2) * 40, 26, Color.White);
            recorder.EndPhase(FramePhase.Draw);
            Raylib.EndDrawing();
            recorder.EndPhase(FramePhase.Present);
            pacer.WaitForNextFrame();
            recorder.EndPhase(FramePhase.Wait);
            recorder.EndFrame(null);
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}

namespace Engine.Raylib.Drawing;

/// <summary>
/// Maps world units to window pixels for an orthographic camera: the camera's position is the
/// middle of the window, and the window's height spans twice its orthographic size. Window
/// pixels count from the top-left, as Raylib draws.
/// </summary>
internal readonly record struct CameraView(Vector2 CameraPosition, float OrthographicSize, int ScreenWidth, int ScreenHeight)
{
    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0f ? 0f : ScreenHeight / (2f * OrthographicSize);

    public Vector2 WorldToWindow(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            ScreenWidth / 2f + (world.X - CameraPosition.X) * ppu,
            ScreenHeight / 2f - (world.Y - CameraPosition.Y) * ppu);
    }
}

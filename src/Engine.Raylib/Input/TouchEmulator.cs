namespace Engine.Raylib.Input;

/// <summary>
/// Turns the mouse and the keyboard into the first finger. The left mouse button is the finger
/// at the mouse. Without it, a virtual finger stands in: Space or Up held puts it down, and
/// Left or Right held puts it down and drags it sideways, so the game's touch logic is the one
/// that runs for keyboard play too. Positions are pixels from the bottom-left.
/// </summary>
internal sealed class TouchEmulator
{
    private readonly Vector2 startFraction;
    private readonly float widthsPerSecond;
    private Vector2 virtualFinger;
    private int width = -1;
    private int height = -1;

    public TouchEmulator(Vector2? startFraction = null, float widthsPerSecond = TouchEmulatorDefaults.Speed)
    {
        this.startFraction = startFraction ?? TouchEmulatorDefaults.Start;
        this.widthsPerSecond = widthsPerSecond;
    }

    /// <summary>Where the virtual finger is (it keeps its place between presses).</summary>
    public Vector2 VirtualFinger => virtualFinger;

    /// <summary>The emulated touch of this frame, from the mouse (<paramref name="mouseInWindow"/> in window pixels from the top-left, as Raylib reports it) or the virtual finger's keys.</summary>
    public (bool Down, Vector2 Position) Update(
        bool mouseDown, Vector2 mouseInWindow, bool holdKey, bool leftKey, bool rightKey,
        int screenWidth, int screenHeight, float seconds)
    {
        FitScreen(screenWidth, screenHeight);
        if (mouseDown)
            return (true, FromWindow(mouseInWindow, screenHeight));
        int direction = (rightKey ? 1 : 0) - (leftKey ? 1 : 0);
        if (direction != 0)
        {
            float x = virtualFinger.X + direction * widthsPerSecond * screenWidth * Math.Max(0f, seconds);
            virtualFinger = virtualFinger with { X = Math.Clamp(x, 0f, Math.Max(0, screenWidth - 1)) };
        }
        return (holdKey || leftKey || rightKey, virtualFinger);
    }

    /// <summary>A window position (pixels from the top-left) as a touch position: row r from the top is row (height - 1 - r) from the bottom.</summary>
    public static Vector2 FromWindow(Vector2 mouseInWindow, int screenHeight) =>
        new(mouseInWindow.X, screenHeight - 1 - mouseInWindow.Y);

    private void FitScreen(int screenWidth, int screenHeight)
    {
        if (width < 0)
        {
            virtualFinger = new Vector2(MathF.Floor(screenWidth * startFraction.X), MathF.Floor(screenHeight * startFraction.Y));
        }
        else if (screenWidth != width || screenHeight != height)
        {
            // Keep the finger at the same place relative to the window.
            virtualFinger = new Vector2(
                width == 0 ? 0f : virtualFinger.X * screenWidth / width,
                height == 0 ? 0f : virtualFinger.Y * screenHeight / height);
        }
        width = screenWidth;
        height = screenHeight;
    }
}

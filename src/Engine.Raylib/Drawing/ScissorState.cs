using Engine.Core;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The clip rectangle in force while the UI draws. Raylib flushes its batch whenever the
/// scissor changes, so it is changed only when an element's clip differs from the last one.
/// </summary>
internal struct ScissorState
{
    private readonly int screenWidth;
    private readonly int screenHeight;
    private bool active;
    private int x, y, width, height;

    public ScissorState(int screenWidth, int screenHeight)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
    }

    /// <param name="clip">Clip rectangle in pixels from the bottom-left.</param>
    public void Apply(Rect clip)
    {
        var (nx, ny, nw, nh) = ToWindow(clip, screenHeight);
        bool whole = nx <= 0 && ny <= 0 && nx + nw >= screenWidth && ny + nh >= screenHeight;
        if (whole)
        {
            End();
            return;
        }
        if (active && nx == x && ny == y && nw == width && nh == height)
            return;
        (x, y, width, height) = (nx, ny, nw, nh);
        active = true;
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public void End()
    {
        if (!active)
            return;
        active = false;
        Raylib.EndScissorMode();
    }

    /// <summary>Whole window pixels from the top-left covered by a clip rectangle given from the bottom-left.</summary>
    public static (int X, int Y, int Width, int Height) ToWindow(Rect clip, int screenHeight)
    {
        // The engine's occlusion test reckons with this very box.
        var box = PixelBox.Scissor(clip, screenHeight);
        return (box.Left, screenHeight - box.Top, box.Right - box.Left, box.Top - box.Bottom);
    }
}

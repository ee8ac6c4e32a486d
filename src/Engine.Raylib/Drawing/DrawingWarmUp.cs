using Engine.Core;
using Engine.UI;

namespace Engine.Raylib.Drawing;

/// <summary>
/// First-use work of the drawing that a game can do on a worker thread while it starts. Code over the
/// drawing's own value types shares nothing with other instantiations and has none compiled ahead, so
/// the first frame to run it would compile it: the canvases' and the sprites' draw lists in the
/// window's first frame, and the sprites' sort (about 2 ms) the first time a scene draws more than
/// one sprite. The canvases' layout and what hides what (<see cref="LayOut"/>) are the rest of the
/// first frame's own code.
/// </summary>
public static class DrawingWarmUp
{
    /// <summary>Fills, reads and sorts made-up draw lists as the drawers do their own; touches no window and no GPU.</summary>
    public static void Run()
    {
        SpriteDrawer.SortOnce();
        var elements = new List<UiElement>();
        for (int i = 0; i < 5; i++)
            elements.Add(default);
        _ = elements[elements.Count - 1];
        elements.Clear();
        _ = Array.Empty<GpuTile>();
    }

    /// <summary>
    /// Lays out the canvases of <paramref name="scene"/> (a scene of a headless engine, say) and finds
    /// what hides what and which pieces of each fill are left, as a window's frame does before it
    /// draws; touches no window and no GPU.
    /// </summary>
    public static void LayOut(Scene scene, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var layout = new UiFrameLayout();
        layout.Layout(scene, screenWidth, screenHeight);
        Span<Rect> pieces = stackalloc Rect[UiDrawer.MaxFillPieces];
        for (int i = 0; i < layout.Count; i++)
        {
            if (!layout.IsDrawn(i))
                continue;
            var element = layout[i];
            _ = PixelBox.Scissor(element.ClipRect, screenHeight);
            _ = PixelBox.Outside(element.ScreenRect, layout.HolesOf(i), pieces);
        }
    }
}

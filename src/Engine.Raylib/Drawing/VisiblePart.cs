using Engine.Core;

namespace Engine.Raylib.Drawing;

/// <summary>
/// The part of an image that its clip leaves on screen, and the part of its texture that falls
/// there. Drawing only that part keeps a large sheet under a small mask (an interstitial's slide
/// sheet in its window) from costing the whole sheet's pixels every frame; the scissor alone
/// would still have every covered pixel's texture fetched and thrown away on a software renderer.
/// </summary>
internal static class VisiblePart
{
    /// <summary>False when nothing of the image shows; rectangles from the bottom-left, texture coordinates from its bottom-left.</summary>
    public static bool TryCrop(Rect rect, Rect clip, Rect uv, out Rect visible, out Rect visibleUv)
    {
        visible = rect.Intersect(clip);
        visibleUv = default;
        if (visible.IsEmpty || rect.IsEmpty)
            return false;
        float u = uv.Width / rect.Width, v = uv.Height / rect.Height;
        visibleUv = new Rect(uv.X + (visible.X - rect.X) * u, uv.Y + (visible.Y - rect.Y) * v, visible.Width * u, visible.Height * v);
        return true;
    }
}

using Engine.Core;

namespace Engine.UI;

/// <summary>One UI element as laid out this frame: its canvas, its rectangle and its clip rectangle in screen pixels.</summary>
internal readonly record struct UiElement(GameObject Object, Canvas Canvas, Rect ScreenRect, Rect ClipRect)
{
    /// <summary>Whether a screen point falls on the visible part of the element.</summary>
    public bool Hit(Vector2 point) => ScreenRect.Contains(point) && ClipRect.Contains(point);
}

using System.Numerics;
using Engine.UI;

namespace Ads.Views;

/// <summary>
/// The local position of a UI element: the offset of its pivot from its parent's pivot, in the
/// parent's units. The views place their sheets this way; the rectangle keeps an anchored
/// position, so the offset is turned into one for the parent's present size.
/// </summary>
internal static class UiLocalPosition
{
    public static void Set(RectTransform element, Vector2 local) =>
        element.AnchoredPosition = local - AnchorFromParentPivot(element);

    public static Vector2 Get(RectTransform element) =>
        element.AnchoredPosition + AnchorFromParentPivot(element);

    // Where the element's anchored position counts from, measured from the parent's pivot.
    private static Vector2 AnchorFromParentPivot(RectTransform element)
    {
        var parent = element.GameObject.Parent?.GetComponent<RectTransform>();
        if (parent is null)
            return Vector2.Zero;
        var size = parent.LocalSize;
        var anchorPoint = size * element.AnchorMin + size * (element.AnchorMax - element.AnchorMin) * element.Pivot;
        return anchorPoint - size * parent.Pivot;
    }
}

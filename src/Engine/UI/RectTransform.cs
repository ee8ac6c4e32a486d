using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. The anchors are fractions of the
/// parent's size ((0, 0) bottom-left, (1, 1) top-right); with both anchors at one point the
/// element has the size <see cref="SizeDelta"/> and its pivot (a fraction of its own size) sits at
/// the anchor point moved by <see cref="AnchoredPosition"/>. Spread anchors stretch the element,
/// with <see cref="SizeDelta"/> added to the anchored span. The object's local scale scales the
/// element about its pivot, and its children with it.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that sits at its anchored position, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The element's size with both anchors at one point; what is added to the anchored span otherwise.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's own size in its local units.</summary>
    public Vector2 LocalSize => IsCanvasRoot ? Resolve().Rect.Size : ComputeLocal(ParentLocalSize()).Size;

    /// <summary>The rectangle in canvas units, or empty when the element is not under a canvas.</summary>
    public Rect CanvasRect => Resolve().Rect;

    /// <summary>The rectangle in screen pixels from the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = FindCanvas();
            if (canvas is null)
                return default;
            var r = CanvasRect;
            float f = canvas.ScaleFactor;
            return new Rect(r.X * f, r.Y * f, r.Width * f, r.Height * f);
        }
    }

    /// <summary>The root canvas this element draws on, or null.</summary>
    public Canvas? FindCanvas()
    {
        Canvas? found = null;
        for (var o = GameObject; o is not null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas is not null)
                found = canvas;
        }
        return found;
    }

    /// <summary>This element's rectangle in canvas units and its accumulated scale.</summary>
    internal (Rect Rect, Vector2 Scale) Resolve()
    {
        var parent = GameObject.Parent;
        if (parent is null || IsCanvasRoot)
        {
            var canvas = GameObject.GetComponent<Canvas>();
            return canvas is null ? (default, Vector2.One) : (new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y), Vector2.One);
        }
        var (parentRect, parentScale) = FrameOf(parent);
        return Place(parentRect, parentScale);
    }

    /// <summary>Places this element inside a parent frame given in canvas units with its accumulated scale.</summary>
    internal (Rect Rect, Vector2 Scale) Place(Rect parentRect, Vector2 parentScale)
    {
        var local = ComputeLocal(new Vector2(
            parentScale.X == 0f ? 0f : parentRect.Width / parentScale.X,
            parentScale.Y == 0f ? 0f : parentRect.Height / parentScale.Y));
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        // Scale about the pivot, in the parent's local units, then map into canvas units.
        var pivotPoint = new Vector2(local.X + local.Width * Pivot.X, local.Y + local.Height * Pivot.Y);
        float w = local.Width * own.X, h = local.Height * own.Y;
        float x = pivotPoint.X - w * Pivot.X, y = pivotPoint.Y - h * Pivot.Y;
        var rect = new Rect(parentRect.X + x * parentScale.X, parentRect.Y + y * parentScale.Y, w * parentScale.X, h * parentScale.Y);
        return (rect, parentScale * own);
    }

    /// <summary>A canvas whose parent is no UI element: its rectangle is the whole screen.</summary>
    internal bool IsCanvasRoot =>
        GameObject.GetComponent<Canvas>() is not null
        && (GameObject.Parent is null || (GameObject.Parent.GetComponent<RectTransform>() is null && GameObject.Parent.GetComponent<Canvas>() is null));

    /// <summary>The frame an object gives its children: its own rectangle, or the whole canvas for a bare canvas object.</summary>
    internal static (Rect Rect, Vector2 Scale) FrameOf(GameObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
            return rt.Resolve();
        var canvas = obj.GetComponent<Canvas>();
        return canvas is null ? (default, Vector2.One) : (new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y), Vector2.One);
    }

    /// <summary>The element's rectangle in its parent's local units, origin at the parent's bottom-left.</summary>
    internal Rect ComputeLocal(Vector2 parentSize)
    {
        var anchorLow = parentSize * AnchorMin;
        var anchorHigh = parentSize * AnchorMax;
        var size = anchorHigh - anchorLow + SizeDelta;
        var pivotAt = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition;
        return new Rect(pivotAt.X - size.X * Pivot.X, pivotAt.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    private Vector2 ParentLocalSize()
    {
        var parent = GameObject.Parent;
        if (parent is null || IsCanvasRoot)
            return GameObject.GetComponent<Canvas>()?.Size ?? Vector2.Zero;
        var (rect, scale) = FrameOf(parent);
        return new Vector2(scale.X == 0f ? 0f : rect.Width / scale.X, scale.Y == 0f ? 0f : rect.Height / scale.Y);
    }
}

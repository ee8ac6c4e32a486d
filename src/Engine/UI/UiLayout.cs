using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Lays out the scene's canvases: every active UI element in drawing order (canvases by sorting
/// order, then each canvas depth first, parents before children, siblings in order), with its
/// rectangle and the clip of the masks above it. Drawing and tap handling share this one pass.
/// </summary>
internal static class UiLayout
{
    /// <summary>Fills <paramref name="output"/> (cleared first) with the elements of the scene in drawing order.</summary>
    public static void Collect(Scene scene, List<UiElement> output, List<Canvas> canvasScratch)
    {
        output.Clear();
        canvasScratch.Clear();
        foreach (var c in scene.Canvases)
        {
            if (c is Canvas canvas && canvas.IsActiveAndEnabled && IsRoot(canvas))
                InsertByOrder(canvasScratch, canvas);
        }
        var screen = new Rect(0f, 0f, scene.Context.Screen.Width, scene.Context.Screen.Height);
        foreach (var canvas in canvasScratch)
        {
            var size = canvas.Size;
            var frame = new Rect(0f, 0f, size.X, size.Y);
            Visit(canvas.GameObject, canvas, canvas.ScaleFactor, frame, Vector2.One, screen, output, isRoot: true);
        }
    }

    private static void Visit(GameObject obj, Canvas canvas, float factor, Rect parentRect, Vector2 parentScale, Rect clip, List<UiElement> output, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var rect = parentRect;
        var scale = parentScale;
        var rt = obj.GetComponent<RectTransform>();
        if (!isRoot && rt is not null)
            (rect, scale) = rt.Place(parentRect, parentScale);
        var pixels = new Rect(rect.X * factor, rect.Y * factor, rect.Width * factor, rect.Height * factor);
        if (obj.GetComponent<RectMask>() is { Enabled: true })
            clip = clip.Intersect(pixels);
        if (isRoot || rt is not null)
            output.Add(new UiElement(obj, canvas, pixels, clip));
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, canvas, factor, rect, scale, clip, output, isRoot: false);
    }

    private static bool IsRoot(Canvas canvas)
    {
        for (var p = canvas.GameObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null)
                return false;
        }
        return true;
    }

    private static void InsertByOrder(List<Canvas> list, Canvas canvas)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].SortingOrder > canvas.SortingOrder)
            at--;
        list.Insert(at, canvas);
    }
}

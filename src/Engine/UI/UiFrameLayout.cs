using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A frame's canvases as a drawer sees them before it draws: the scene's elements laid out in
/// drawing order (<see cref="UiLayout"/>), what hides what (<see cref="UiOcclusion"/>), and so which
/// elements are left to draw and which of their pixels later opaque ones paint over.
/// </summary>
internal sealed class UiFrameLayout
{
    private readonly List<UiElement> elements = new();
    private readonly List<Canvas> canvases = new();
    private readonly UiOcclusion occlusion = new();

    /// <summary>The elements of the last <see cref="Layout"/>, drawn or not.</summary>
    public int Count => elements.Count;

    /// <summary>Element <paramref name="index"/> of the last <see cref="Layout"/>, in drawing order.</summary>
    public UiElement this[int index] => elements[index];

    /// <summary>Lays the scene's canvases out for this frame; true when they hide the whole screen, so the world under them need not be drawn.</summary>
    public bool Layout(Scene scene, int screenWidth, int screenHeight)
    {
        UiLayout.Collect(scene, elements, canvases);
        occlusion.Find(elements, screenWidth, screenHeight);
        return occlusion.CoversScreen;
    }

    /// <summary>Whether element <paramref name="index"/> has pixels to draw: some of its rectangle inside its clip, and not hidden by later opaque elements.</summary>
    public bool IsDrawn(int index)
    {
        var element = elements[index];
        return !element.ClipRect.IsEmpty && !element.ScreenRect.IsEmpty && !occlusion.IsHidden(index);
    }

    /// <summary>Blocks of element <paramref name="index"/>'s pixels that later opaque elements paint over, the largest first.</summary>
    public ReadOnlySpan<PixelBox> HolesOf(int index) => occlusion.HolesOf(index);
}

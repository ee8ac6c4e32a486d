using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Finds the UI elements of a frame that cannot be seen, so that a software renderer is spared
/// their pixels: every element under a later opaque element that hides the whole screen (and the
/// world under the canvases with them), and each element whose pixels all lie under one of the
/// few largest opaque elements drawn after it. An element is opaque where it draws a raw image whose
/// texture is fully opaque and whose colour and button tint leave alpha at full. An element left
/// to draw keeps the blocks of its pixels that those later opaque elements paint over anyway
/// (<see cref="HolesOf"/>), the largest first: a fill of one colour need not be drawn there.
/// </summary>
internal sealed class UiOcclusion
{
    /// <summary>Opaque elements kept to test earlier elements against: the largest ones, so that a test costs a few comparisons.</summary>
    public const int MaxOccluders = 4;

    private readonly PixelBox[] occluders = new PixelBox[MaxOccluders];
    private bool[] hidden = Array.Empty<bool>();
    // MaxOccluders slots per element, of which holeCounts[i] are used.
    private PixelBox[] holes = Array.Empty<PixelBox>();
    private int[] holeCounts = Array.Empty<int>();
    private int count;

    /// <summary>Whether an opaque element covers the whole screen, so that nothing drawn before it shows.</summary>
    public bool CoversScreen { get; private set; }

    /// <summary>Whether element <paramref name="index"/> of the last <see cref="Find"/> cannot be seen.</summary>
    public bool IsHidden(int index) => index < count && hidden[index];

    /// <summary>Blocks of element <paramref name="index"/>'s pixels that later opaque elements paint over, the largest first (none when nothing does).</summary>
    public ReadOnlySpan<PixelBox> HolesOf(int index) =>
        index < count ? holes.AsSpan(index * MaxOccluders, holeCounts[index]) : ReadOnlySpan<PixelBox>.Empty;

    /// <summary>Finds the hidden elements of <paramref name="elements"/>, given in drawing order.</summary>
    public void Find(List<UiElement> elements, int screenWidth, int screenHeight)
    {
        count = elements.Count;
        if (hidden.Length < count)
        {
            hidden = new bool[Math.Max(count, hidden.Length * 2)];
            holes = new PixelBox[hidden.Length * MaxOccluders];
            holeCounts = new int[hidden.Length];
        }
        var screen = new PixelBox(0, 0, screenWidth, screenHeight);
        int kept = 0;
        CoversScreen = false;
        for (int i = count - 1; i >= 0; i--)
        {
            holeCounts[i] = 0;
            if (CoversScreen)
            {
                hidden[i] = true;
                continue;
            }
            Measure(elements[i], screen, screenHeight, out var touched, out var covered);
            hidden[i] = touched.IsEmpty || Under(touched, kept);
            if (hidden[i])
                continue;
            holeCounts[i] = Overlaps(touched, kept, holes.AsSpan(i * MaxOccluders, MaxOccluders));
            if (covered.IsEmpty)
                continue;
            if (covered.Contains(screen))
                CoversScreen = true;
            else
                Keep(covered, ref kept);
        }
    }

    private bool Under(PixelBox touched, int kept)
    {
        for (int k = 0; k < kept; k++)
        {
            if (occluders[k].Contains(touched))
                return true;
        }
        return false;
    }

    // The non-empty overlaps of the box with the kept occluders, sorted largest first; returns how many.
    private int Overlaps(PixelBox touched, int kept, Span<PixelBox> into)
    {
        int n = 0;
        for (int k = 0; k < kept; k++)
        {
            var overlap = occluders[k].Intersect(touched);
            if (overlap.IsEmpty)
                continue;
            int at = n++;
            for (; at > 0 && into[at - 1].Area < overlap.Area; at--)
                into[at] = into[at - 1];
            into[at] = overlap;
        }
        return n;
    }

    // Keeps the box if there is room, or in place of the smallest kept box that is smaller.
    private void Keep(PixelBox box, ref int kept)
    {
        if (kept < MaxOccluders)
        {
            occluders[kept++] = box;
            return;
        }
        int smallest = 0;
        for (int k = 1; k < kept; k++)
        {
            if (occluders[k].Area < occluders[smallest].Area)
                smallest = k;
        }
        if (occluders[smallest].Area < box.Area)
            occluders[smallest] = box;
    }

    /// <summary>
    /// The pixels an element may draw on, and a block of pixels it surely paints opaque (empty when
    /// none), as the drawing backend draws it: images cropped to their clip, text anywhere in its
    /// clip, sliders over their rectangle, all inside the clip's scissor.
    /// </summary>
    internal static void Measure(in UiElement element, PixelBox screen, int screenHeight, out PixelBox touched, out PixelBox covered)
    {
        touched = covered = default;
        if (element.ClipRect.IsEmpty || element.ScreenRect.IsEmpty)
            return;
        var obj = element.Object;
        var scissor = PixelBox.Scissor(element.ClipRect, screenHeight).Intersect(screen);
        float tintAlpha = obj.GetComponent<Button>() is { } button && button.IsActiveAndEnabled ? button.Tint.A : 1f;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RawImage image when image.IsActiveAndEnabled:
                    float alpha = image.Color.A * tintAlpha;
                    var visible = element.ScreenRect.Intersect(element.ClipRect);
                    if (alpha <= 0f || visible.IsEmpty)
                        break;
                    touched = touched.Union(PixelBox.Touched(visible).Intersect(scissor));
                    if (FullAlpha(alpha) && (image.Texture is null || image.Texture.IsOpaque))
                    {
                        var painted = PixelBox.Covered(visible).Intersect(scissor);
                        if (painted.Area > covered.Area)
                            covered = painted;
                    }
                    break;
                case Text text when text.IsActiveAndEnabled:
                    touched = touched.Union(scissor);
                    break;
                case Slider slider when slider.IsActiveAndEnabled:
                    touched = touched.Union(PixelBox.Touched(element.ScreenRect).Intersect(scissor));
                    break;
            }
        }
    }

    // Drawn colours have 8-bit alpha: full is what rounds to 255.
    private static bool FullAlpha(float alpha) => new Color(0f, 0f, 0f, alpha).ToBytes().A == 255;
}

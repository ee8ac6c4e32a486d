/*
 * Checks the occlusion pass that spares the renderer work hidden by later opaque elements, and the
 * pixel geometry behind it. The element tests build a canvas, call Find to collect the elements
 * and run UiOcclusion over them, then ask by list index whether an element is hidden or which
 * holes it has. The geometry tests call PixelBox directly and compare its pieces with a count made
 * pixel by pixel. A pixel belongs to a rectangle when its centre lies inside.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Which elements a frame leaves undrawn because later opaque elements hide them, on a 1000 x 1000 screen.</summary>
public sealed class UiOcclusionTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the scene, list and occlusion
    /// state below start fresh every time.
    /// </summary>
    private readonly UiScene ui = new(withEventSystem: false);
    /// <summary>
    /// UiOcclusion names elements by their index in this list, so its answers hold only for the
    /// list given to the last Find.
    /// </summary>
    private readonly List<UiElement> elements = new();
    private readonly UiOcclusion occlusion = new();

    /// <summary>
    /// The text selects the arm of the switch in the test, so the two must match word for word. The
    /// last case has no arm, because its picture must be made before the element.
    /// </summary>
    public static TheoryData<string, bool, bool> Covers => new()
    {
        // case, covers the screen, hides the element under it
        { "opaque picture over the screen", true, true },
        { "colour fill with no texture", true, true },
        { "translucent colour", false, false },
        { "picture with one transparent pixel", false, false },
        { "tinted by a button that cannot be tapped", false, false },
        { "opaque picture under a mask", false, false },
        { "opaque picture beside the element", false, false },
        { "opaque picture over the element only", false, true },
        { "switched-off picture", false, false },
        { "opaque picture drawn before the element", true, false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void An_element_is_hidden_only_under_a_later_opaque_picture_that_covers_all_its_pixels(string what, bool coversScreen, bool hidesElement)
    {
        var canvas = ui.Canvas("Canvas");
        if (what == "opaque picture drawn before the element")
            Image(canvas, "Over", 0, 0, 1000, 1000);
        // Half transparent, so this element can never be taken for an occluder itself. It spans
        // 100 to 300 on both axes.
        var under = Image(canvas, "Under", 100, 100, 200, 200, new Color(1f, 0f, 0f, 0.5f));
        switch (what)
        {
            case "opaque picture over the screen":
                Image(canvas, "Over", 0, 0, 1000, 1000);
                break;
            case "colour fill with no texture":
                // Without a texture only the colour counts, and it is opaque white. The rectangle
                // overshoots the screen by 50 on each side, which must still count as covering it.
                Image(canvas, "Over", -50, -50, 1100, 1100).Texture = null;
                break;
            case "translucent colour":
                Image(canvas, "Over", 0, 0, 1000, 1000, new Color(1f, 1f, 1f, 0.99f));
                break;
            case "picture with one transparent pixel":
                // A single clear pixel in the corner is enough to let what lies beneath show
                // through.
                var holed = Opaque(8, 8);
                holed.SetPixel(7, 7, new Color(1f, 1f, 1f, 0f));
                holed.Apply();
                Image(canvas, "Over", 0, 0, 1000, 1000).Texture = holed;
                break;
            case "tinted by a button that cannot be tapped":
                // The picture stays opaque by itself; the disabled button's tint is what must
                // disqualify it.
                Image(canvas, "Over", 0, 0, 1000, 1000).GameObject.AddComponent<Button>().Interactable = false;
                break;
            case "opaque picture under a mask":
                // The mask ends at x = 250 while the element runs to 300, so 50 of its columns
                // stay in view.
                var mask = ui.Element("Mask", canvas, 0, 0, 250, 1000);
                mask.GameObject.AddComponent<RectMask>();
                Image(mask.GameObject, "Over", 0, 0, 1000, 1000);
                break;
            case "opaque picture beside the element":
                // Ends one pixel short: the element's last column, 299 to 300, stays in view.
                Image(canvas, "Over", 0, 0, 299, 1000);
                break;
            case "opaque picture over the element only":
                Image(canvas, "Over", 100, 100, 200, 200);
                break;
            case "switched-off picture":
                Image(canvas, "Over", 0, 0, 1000, 1000).Enabled = false;
                break;
        }

        Find();

        Assert.Equal(coversScreen, occlusion.CoversScreen);
        Assert.Equal(hidesElement, Hidden(under.GameObject));
    }

    [Fact]
    public void A_picture_covering_the_screen_hides_text_and_sliders_before_it_while_a_smaller_one_hides_no_text()
    {
        var canvas = ui.Canvas("Canvas");
        var label = UiFactory.CreateText(canvas, "Label", "SCORE", Vector2.Zero, new Vector2(500, 500), new Vector2(100, 20), 20);
        var slider = ui.Element("Volume", canvas, 400, 400, 200, 20).GameObject.AddComponent<Slider>();
        // Covers the slider wholly but leaves the top 100 rows of the screen free.
        var panel = Image(canvas, "Panel", 0, 0, 1000, 900);

        Find();
        // Text may run past its rectangle anywhere in its clip, here the screen.
        Assert.False(Hidden(label.GameObject));
        Assert.True(Hidden(slider.GameObject));
        Assert.False(occlusion.CoversScreen);

        panel.RectTransform!.SizeDelta = new Vector2(1000, 1000);
        // The answers come from the last collected layout, so a changed size needs a new Find.
        Find();
        Assert.True(occlusion.CoversScreen);
        Assert.True(Hidden(label.GameObject) && Hidden(slider.GameObject) && Hidden(canvas));
    }

    [Theory]
    // An element under an opaque one with the same fractional edges is hidden; where an edge
    // falls on pixel centres, rounding may go either way, so it is drawn.
    [InlineData(10.3f, 20.7f, true)]
    [InlineData(10.5f, 20.7f, false)]
    [InlineData(10.3f, 20.5f, false)]
    public void Edges_are_reckoned_in_whole_pixels_of_the_scissor_and_the_rasterizer(float x, float y, bool hidden)
    {
        var canvas = ui.Canvas("Canvas");
        // With x = 10.3 and y = 20.7 the edges end at 510.7 and 720.9, so the window holds the
        // pixel centres 10.5 to 510.5 across and 21.5 to 720.5 up. The mask has the same edges, so
        // the cropped sheet must come out as the same pixels.
        var window = Image(canvas, "Window", x, y, 500.4f, 700.2f);
        var mask = ui.Element("Mask", canvas, x, y, 500.4f, 700.2f);
        mask.GameObject.AddComponent<RectMask>();
        // A sheet larger than the window, cropped to it by the mask.
        Image(mask.GameObject, "Sheet", -300, -300, 2000, 2000);

        Find();

        Assert.Equal(hidden, Hidden(window.GameObject));
    }

    [Fact]
    public void Many_small_opaque_elements_keep_the_largest_few_as_occluders()
    {
        var canvas = ui.Canvas("Canvas");
        var under = Image(canvas, "Under", 0, 0, 400, 400, new Color(0f, 0f, 1f, 0.5f));
        // The only picture able to hide Under, and made before the chips. With three times as many
        // chips as there are places, it stays only if size decides: 160000 pixels against 25.
        Image(canvas, "Big", 0, 0, 400, 400);
        for (int i = 0; i < UiOcclusion.MaxOccluders * 3; i++)
            Image(canvas, "Chip" + i, 500 + i * 10, 500, 5, 5);

        Find();

        Assert.True(Hidden(under.GameObject));
    }

    [Fact]
    public void An_element_under_smaller_opaque_ones_keeps_the_pixels_they_paint_over_as_its_holes_largest_first()
    {
        var canvas = ui.Canvas("Canvas");
        var background = Image(canvas, "Background", 0, 0, 1000, 1000);
        // Translucent, so it makes no hole in the background, yet it can have holes of its own.
        var strip = Image(canvas, "Strip", 0, 900, 1000, 100, new Color(0f, 0f, 0f, 0.5f));
        Image(canvas, "Window", 10.3f, 100.7f, 500f, 700f);
        Image(canvas, "Banner", 300, 900, 400, 100);
        // Half of it off the screen: only its pixels on the screen are a hole.
        Image(canvas, "Bar", -500, 0, 1000, 50);

        Find();

        // The window's pixels whose centres lie inside it: columns 10 to 509, rows 101 to 800.
        Assert.Equal(
            new[] { new PixelBox(10, 101, 510, 801), new PixelBox(300, 900, 700, 1000), new PixelBox(0, 0, 500, 50) },
            occlusion.HolesOf(elements.FindIndex(e => e.Object == background.GameObject)).ToArray());
        Assert.Equal(new[] { new PixelBox(300, 900, 700, 1000) }, occlusion.HolesOf(elements.FindIndex(e => e.Object == strip.GameObject)).ToArray());
        // The bar is drawn later too but does not touch the banner, so it leaves no hole there.
        Assert.True(occlusion.HolesOf(elements.FindIndex(e => e.Object.Name == "Banner")).IsEmpty);
    }

    /// <summary>
    /// The numbers are left, bottom, right and top in whole pixels; right and top are the first
    /// column and row outside the hole.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Holes => new()
    {
        { "inside", 20, 30, 60, 50 },
        { "through the top edge", 20, 30, 60, 500 },
        { "over the left edge and the bottom edge", -5, -5, 60, 50 },
        { "beside the rectangle", 200, 30, 260, 50 },
        { "none", 0, 0, 0, 0 },
        { "covering it all", -10, -10, 200, 200 },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void Pieces_around_a_hole_draw_every_pixel_outside_it_once_and_none_inside(string what, int left, int bottom, int right, int top)
    {
        // Runs to 85.5 and 70.7, so it holds the centres of columns 5 to 84 and rows 11 to 70. The
        // fractional edges show whether the cuts keep to whole pixels without moving the outer
        // edges.
        var rect = new Rect(5.3f, 10.6f, 80.2f, 60.1f);
        var hole = new PixelBox(left, bottom, right, top);
        // A hole strictly inside leaves at most four pieces: one on each side.
        Span<Rect> pieces = stackalloc Rect[4];
        int count = PixelBox.Around(rect, hole, pieces);

        // The grid reaches past the rectangle on all sides, so a piece that spills over its edge
        // is caught as well.
        for (int x = 0; x < 100; x++)
        {
            for (int y = 0; y < 100; y++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                int drawn = TimesDrawn(pieces[..count], centre);
                bool inHole = !hole.IsEmpty && x >= left && x < right && y >= bottom && y < top;
                Assert.True((rect.Contains(centre) && !inHole ? 1 : 0) == drawn, $"{what}: pixel ({x}, {y}) drawn {drawn} times");
            }
        }
    }

    // How many of the pieces hold the pixel centre.
    private static int TimesDrawn(ReadOnlySpan<Rect> pieces, Vector2 centre)
    {
        int drawn = 0;
        foreach (var piece in pieces)
            drawn += piece.Contains(centre) ? 1 : 0;
        return drawn;
    }

    /// <summary>
    /// Each array holds its holes one after another, four numbers apiece in the order left, bottom,
    /// right, top.
    /// </summary>
    public static TheoryData<string, int[]> HoleSets => new()
    {
        { "none", [] },
        { "two apart, top and bottom", [0, 0, 100, 15, 0, 60, 100, 100] },
        { "overlapping each other", [20, 20, 50, 50, 40, 40, 70, 60] },
        { "one inside another", [10, 15, 80, 65, 30, 30, 40, 40] },
        { "one missing the rectangle and an empty one", [90, 90, 99, 99, 30, 30, 30, 40, 20, 20, 25, 25] },
        // As a full-screen ad's background: the window, then a bar across each band left (the last cut fits only counted piece by piece).
        { "a large one, then one in each band it leaves", [20, 25, 70, 55, 30, 60, 60, 68, 30, 12, 60, 20, 40, 40, 45, 45] },
        // Each hole splits the piece above the one before into four: the sixth finds no room.
        { "more than the pieces hold", [10, 15, 13, 18, 20, 23, 23, 26, 30, 31, 33, 34, 40, 39, 43, 42, 50, 47, 53, 50, 60, 55, 63, 58] },
    };

    [Theory]
    [MemberData(nameof(HoleSets))]
    public void Pieces_outside_several_holes_draw_every_pixel_outside_them_once_and_leave_only_hole_pixels_out(string what, int[] edges)
    {
        var rect = new Rect(5.3f, 10.6f, 80.2f, 60.1f);
        var holes = new PixelBox[edges.Length / 4];
        for (int h = 0; h < holes.Length; h++)
            holes[h] = new PixelBox(edges[4 * h], edges[4 * h + 1], edges[4 * h + 2], edges[4 * h + 3]);
        // A hole inside one piece turns it into four, a gain of three: 1, 4, 7, 10, 13, 16. A
        // sixth such cut would need 19 places.
        Span<Rect> pieces = stackalloc Rect[16];
        int count = PixelBox.Outside(rect, holes, pieces);

        int left = 0, holePixels = 0;
        for (int x = 0; x < 100; x++)
        {
            for (int y = 0; y < 100; y++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                int drawn = TimesDrawn(pieces[..count], centre);
                bool inHole = Array.Exists(holes, h => !h.IsEmpty && x >= h.Left && x < h.Right && y >= h.Bottom && y < h.Top);
                bool inRect = rect.Contains(centre);
                // A pixel drawn twice would show in a translucent picture, so twice is as wrong as
                // outside the rectangle.
                Assert.True(drawn <= (inRect ? 1 : 0), $"{what}: pixel ({x}, {y}) drawn {drawn} times");
                // A hole left uncut for want of room may be painted, but a pixel outside the holes
                // may never be missing.
                Assert.True(drawn == 1 || !inRect || inHole, $"{what}: pixel ({x}, {y}) outside the holes left undrawn");
                // Pixels left out, against pixels in at least one hole, counted once even where
                // holes overlap. As the check above allows only hole pixels to be left out, equal
                // totals mean that all of them were.
                left += inRect && drawn == 0 ? 1 : 0;
                holePixels += inRect && inHole ? 1 : 0;
            }
        }
        // With room for every cut, every hole pixel in the rectangle is left out.
        if (what != "more than the pieces hold")
            Assert.Equal(holePixels, left);
    }

    /// <summary>
    /// Call after building or changing the scene and before Hidden or HolesOf. The screen size is
    /// fixed here at 1000 x 1000, which the rectangles in the tests rely on.
    /// </summary>
    private void Find()
    {
        UiLayout.Collect(ui.Scene, elements, new List<Canvas>());
        occlusion.Find(elements, 1000, 1000);
    }

    /// <summary>
    /// The object must be among the collected elements, since FindIndex gives -1 for one that is
    /// not.
    /// </summary>
    private bool Hidden(GameObject obj) => occlusion.IsHidden(elements.FindIndex(e => e.Object == obj));

    /// <summary>
    /// Opaque unless a colour with less alpha is given: the texture is solid white, so the colour
    /// alone decides.
    /// </summary>
    private RawImage Image(GameObject parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var image = ui.Element(name, parent, x, y, width, height).GameObject.AddComponent<RawImage>();
        image.Texture = Opaque(4, 4);
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// Sets every pixel, so that no texel is left with an alpha the test did not choose.
    /// </summary>
    private static Texture2D Opaque(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, Color.White);
        }
        texture.Apply();
        return texture;
    }
}

/*
 * Checks where UI elements land, in canvas units and in screen pixels, on a 1080 by 1920 screen
 * whose canvas is scaled by Factor. Each test builds a headless scene, creates a canvas and
 * elements through UiFactory, and compares their computed rectangles with values worked out by
 * hand. Two of the tests also run UiLayout.Collect and require its rectangle for the element to
 * match the element's own ScreenRect, so the two ways of getting a position cannot drift apart.
 */
using Engine.Core;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasScalerTests
{
    private const float Factor = 1.5428572f; // 1080 pixels shown as 700 canvas units

    [Fact]
    public void A_bottom_anchored_bar_on_a_1080_by_1920_screen_lands_on_the_right_pixels()
    {
        var host = Hosts.WithScene();
        host.SetScreen(1080, 1920);
        var canvas = UiFactory.CreateCanvas(host.Scene, "Canvas", scaleFactor: Factor);
        var bar = UiFactory.CreateElement("Bar", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700f, 100f));

        var size = canvas.GetComponent<Canvas>()!.Size;
        Assert.Equal(700f, size.X, 3);
        // 1920 / 1.5428572 is about 1244.44, the canvas height that the top-anchored and centred
        // rows in Placements build on.
        Assert.Equal(1244.44f, size.Y, 2);
        // The anchor is at x = 350 and the pivot is the centre, so the left edge is 350 - 700 / 2
        // = 0 and the bottom edge is 50 - 100 / 2 = 0.
        AssertRect(new Rect(0f, 0f, 700f, 100f), bar.CanvasRect);
        AssertRect(new Rect(0f, 0f, 1080f, 154.2857f), bar.ScreenRect);
    }

    /// <summary>
    /// Where both anchors coincide, the size delta is the size; where they differ, it is added to
    /// the span between them. Second row: the anchor (700, 1244.444) moved by -10 is (690,
    /// 1234.444), and a pivot of (1, 1) takes off the full size, giving (590, 1184.444). Third row:
    /// 700 - 20 = 680 wide. Scale grows the rectangle around its pivot.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, float, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta, local scale => rectangle in canvas units
        { new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 50f), new(700f, 100f), 1f, new Rect(0f, 50f, 700f, 100f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-10f, -10f), new(100f, 50f), 1f, new Rect(590f, 1184.444f, 100f, 50f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-20f, -40f), 1f, new Rect(10f, 20f, 680f, 1204.444f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 120f), 1f, new Rect(0f, 1124.444f, 700f, 120f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 100f), 2f, new Rect(250f, 522.222f, 200f, 200f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 10f), new(100f, 100f), 0.5f, new Rect(10f, 10f, 50f, 50f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_scale_place_the_element(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, float scale, Rect expected)
    {
        var host = Hosts.WithScene();
        host.SetScreen(1080, 1920);
        var canvas = UiFactory.CreateCanvas(host.Scene, "Canvas", scaleFactor: Factor);
        // Created with zeros so that the values assigned below, and not the factory's arguments,
        // decide the result.
        var rt = UiFactory.CreateElement("Element", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        rt.Transform.LocalScale = new Vector3(scale, scale, 1f);

        AssertRect(expected, rt.CanvasRect);
        AssertRect(new Rect(expected.X * Factor, expected.Y * Factor, expected.Width * Factor, expected.Height * Factor), rt.ScreenRect);
        var laidOut = Layout(host.Scene).Single(e => e.Object == rt.GameObject);
        AssertRect(rt.ScreenRect, laidOut.ScreenRect);
    }

    [Fact]
    public void A_child_of_a_scaled_element_is_scaled_with_it()
    {
        var host = Hosts.WithScene();
        host.SetScreen(1080, 1920);
        var canvas = UiFactory.CreateCanvas(host.Scene, "Canvas", scaleFactor: Factor);
        var panel = UiFactory.CreateElement("Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = UiFactory.CreateElement("Child", panel.GameObject, Vector2.Zero, new Vector2(10f, 10f), new Vector2(20f, 20f));
        child.Pivot = Vector2.Zero;
        var stretched = UiFactory.CreateElement("Fill", panel.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        stretched.StretchToParent();

        // The doubled panel covers 200 by 200 units from (250, 522.222). The child's offset of 10
        // and size of 20 double as well: 250 + 20 = 270, 522.222 + 20 = 542.222, and 40 by 40.
        AssertRect(new Rect(270f, 542.222f, 40f, 40f), child.CanvasRect);
        // LocalSize stays in the element's own units, before any scale is applied.
        Assert.Equal(new Vector2(20f, 20f), child.LocalSize);
        AssertRect(panel.CanvasRect, stretched.CanvasRect);
        Assert.Equal(new Vector2(100f, 100f), stretched.LocalSize);
        var laidOut = Layout(host.Scene).Single(e => e.Object == child.GameObject);
        AssertRect(child.ScreenRect, laidOut.ScreenRect);
    }

    private static List<UiElement> Layout(Scene scene)
    {
        var elements = new List<UiElement>();
        UiLayout.Collect(scene, elements, new List<Canvas>());
        return elements;
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Wide enough for expected values rounded to three decimals and then multiplied by Factor,
        // yet far below a pixel. A NaN in either rectangle fails, since comparing it gives false.
        const float tolerance = 0.01f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"Expected {expected}, got {actual}.");
    }
}

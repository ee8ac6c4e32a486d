/*
 * Checks that a RectMask cuts its children both for taps and for drawing. One scene serves both:
 * taps are tried on either side of the mask's edge, then UiLayout.Collect shows the rectangles
 * that drawing gets.
 */
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectMaskTests
{
    [Fact]
    public void A_button_partly_outside_its_mask_is_tappable_only_on_its_visible_part()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        ui.Button("Behind", canvas, 450, 100, 200, 100);
        var panel = ui.Element("Panel", canvas, 0, 0, 500, 500);
        panel.GameObject.AddComponent<RectMask>();
        var clipped = ui.Button("Clipped", panel.GameObject, 400, 100, 200, 100);

        // Clipped spans x 400 to 600 but shows only up to the mask's edge at 500. Behind spans 450
        // to 650, and its right edge is outside it, so 650 hits nothing.
        Assert.Equal(new[] { "Clipped" }, ui.Tap(450, 150));
        Assert.Equal(new[] { "Behind" }, ui.Tap(550, 150)); // the hidden part catches nothing
        Assert.Empty(ui.Tap(650, 150));

        // Drawing sees the same clip.
        var elements = new List<UiElement>();
        UiLayout.Collect(ui.Scene, elements, new List<Canvas>());
        var drawn = elements.Single(e => e.Object == clipped.GameObject);
        // The element keeps its full rectangle; the cut is carried apart in ClipRect.
        Assert.Equal(new Engine.Core.Rect(400, 100, 200, 100), drawn.ScreenRect);
        Assert.Equal(new Engine.Core.Rect(0, 0, 500, 500), drawn.ClipRect);

        panel.GameObject.GetComponent<RectMask>()!.Enabled = false;
        Assert.Equal(new[] { "Clipped" }, ui.Tap(550, 150));
    }
}

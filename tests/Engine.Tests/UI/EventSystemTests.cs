/*
 * Checks which button gets a tap when canvases, siblings and covering graphics overlap, and how
 * presses and drags become taps and slider values. The tests build a small scene with UiScene and
 * act on it in screen coordinates: ui.Tap gives the names of the buttons that one tap reached,
 * while the press and drag tests drive ui.Host by hand and step it after each change of input.
 * Several tests then alter one property and tap the same point again, so a changed answer comes
 * from that property.
 */
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests
{
    [Fact]
    public void Of_two_canvases_the_higher_sorting_order_gets_the_tap_whatever_the_creation_order()
    {
        var ui = new UiScene();
        // High spans 100 to 300 on both axes and Low 150 to 350, so (200, 200) lies in both and
        // (320, 320) only in Low. High is created first, so creation order alone would put it
        // underneath.
        var high = ui.Canvas("High", sortingOrder: 5);
        ui.Button("HighButton", high, 100, 100, 200, 200);
        var low = ui.Canvas("Low", sortingOrder: 1);
        ui.Button("LowButton", low, 150, 150, 200, 200);

        Assert.Equal(new[] { "HighButton" }, ui.Tap(200, 200));
        Assert.Equal(new[] { "LowButton" }, ui.Tap(320, 320)); // only the low button is there

        // 0 is below Low's 1, so the shared point must change hands: the order in force at the tap
        // counts, not the one at creation.
        high.GetComponent<Canvas>()!.SortingOrder = 0;
        Assert.Equal(new[] { "LowButton" }, ui.Tap(200, 200));
    }

    [Fact]
    public void On_one_canvas_the_later_sibling_is_on_top()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var first = ui.Button("First", canvas, 100, 100, 200, 200);
        ui.Button("Second", canvas, 200, 200, 200, 200);

        // Both buttons hold the square from 200 to 300, where (250, 250) lies; (150, 150) is in
        // First alone.
        Assert.Equal(new[] { "Second" }, ui.Tap(250, 250));
        Assert.Equal(new[] { "First" }, ui.Tap(150, 150));

        first.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "First" }, ui.Tap(250, 250));
    }

    [Fact]
    public void A_graphic_on_top_blocks_the_tap_unless_it_lets_taps_through_and_a_button_part_passes_it_on()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var button = ui.Button("Play", canvas, 100, 100, 300, 100);
        // The cover is a later sibling of the button and reaches up to y = 150, so it lies over
        // the button's lower half (100 to 150) and leaves the upper half free.
        var cover = ui.Element("Cover", canvas, 0, 0, 1000, 150).GameObject.AddComponent<RawImage>();
        var label = ui.Element("Label", button.GameObject, 10, 10, 100, 50).GameObject.AddComponent<Text>();
        ui.Element("Icon", button.GameObject, 200, 10, 50, 50).GameObject.AddComponent<RawImage>();

        Assert.Empty(ui.Tap(150, 120)); // under the cover
        Assert.Equal(new[] { "Play" }, ui.Tap(150, 180));
        Assert.Equal(new[] { "Play" }, ui.Tap(320, 180)); // on the icon, a part of the button
        label.Value = "PLAY";
        Assert.Equal(new[] { "Play" }, ui.Tap(130, 180)); // text lets taps through by default

        cover.RaycastTarget = false;
        Assert.Equal(new[] { "Play" }, ui.Tap(150, 120));
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_tap()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        ui.Button("Below", canvas, 100, 100, 300, 300);
        // Same rectangle as Below, so a tap that fell through the disabled button would show up as
        // "Below".
        var above = ui.Button("Above", canvas, 100, 100, 300, 300);
        above.Interactable = false;

        Assert.Empty(ui.Tap(200, 200));
        Assert.False(above.IsPressed);

        above.Interactable = true;
        Assert.Equal(new[] { "Above" }, ui.Tap(200, 200));
    }

    [Fact]
    public void Taps_reach_buttons_only_while_an_active_event_system_exists()
    {
        var ui = new UiScene(withEventSystem: false);
        var canvas = ui.Canvas("Canvas");
        ui.Button("Button", canvas, 100, 100, 300, 300);
        Assert.Empty(ui.Tap(200, 200));

        var events = ui.Scene.CreateObject("EventSystem");
        events.AddComponent<EventSystem>();
        Assert.Equal(new[] { "Button" }, ui.Tap(200, 200));

        events.SetActive(false);
        Assert.Empty(ui.Tap(200, 200));
    }

    [Fact]
    public void A_tap_counts_only_when_the_finger_goes_down_and_up_on_the_same_button()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var button = ui.Button("Button", canvas, 100, 100, 300, 300);
        ui.Button("Other", canvas, 500, 100, 300, 300);

        // The step between press, move and release lets the press register before the finger
        // leaves; IsPressed proves it did.
        ui.Host.Press(200, 200);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        ui.Host.MoveTo(600, 200);
        ui.Host.Step();
        ui.Host.Release();
        ui.Host.Step();
        Assert.False(button.IsPressed);

        // The same drag the other way, from Other to Button, so neither the button pressed nor the
        // one released on may count it.
        ui.Host.Press(600, 200);
        ui.Host.Step();
        ui.Host.MoveTo(200, 200);
        ui.Host.Step();
        ui.Host.Release();
        ui.Host.Step();

        Assert.Equal(0, ui.Taps["Button"]);
        Assert.Equal(0, ui.Taps["Other"]);
    }

    [Fact]
    public void A_drag_on_a_slider_sets_its_value_along_its_width()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var track = ui.Element("Volume", canvas, 100, 100, 400, 50);
        track.GameObject.AddComponent<RawImage>();
        var slider = track.GameObject.AddComponent<Slider>();
        var heard = new List<float>();
        slider.AddListener(heard.Add);

        // The track runs from x = 100 to 500, so the press at 200 gives (200 - 100) / 400 = 0.25
        // before any movement.
        ui.Host.Press(200, 120);
        ui.Host.Step();
        Assert.Equal(0.25f, slider.Value, 4);
        ui.Host.MoveTo(900, 500); // past the end: clamped
        ui.Host.Step();
        ui.Host.Release();
        ui.Host.Step();

        Assert.Equal(1f, slider.Value);
        // One notice for the press and one for the move; the release changes no value and must add
        // none.
        Assert.Equal(new[] { 0.25f, 1f }, heard);
    }
}

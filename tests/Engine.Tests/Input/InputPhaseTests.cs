/*
 * Checks how finger and key changes that arrive between frames turn into the input state that game
 * code reads during a frame. Each test reports raw changes, calls Step to run a frame, and then
 * reads phases, positions or key states. The rule behind several tests is that a quick change must
 * not get lost: a press and release between two steps still show up, spread over two frames. Order
 * therefore matters, as changes made before the same Step belong to the same gap.
 */
using Engine.Input;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public sealed class InputPhaseTests
{
    [Fact]
    public void A_finger_goes_through_began_moved_stationary_and_ended_then_is_gone()
    {
        var host = Hosts.WithScene();
        var input = host.Context.Input;
        var seen = new List<Touch>();

        host.Press(100, 200);
        host.Step();
        seen.Add(input.GetTouch(0));
        host.MoveTo(130, 190);
        host.Step();
        seen.Add(input.GetTouch(0));
        host.Step();
        seen.Add(input.GetTouch(0));
        host.Release();
        host.Step();
        seen.Add(input.GetTouch(0));
        host.Step();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, seen.Select(t => t.Phase));
        Assert.Equal(new[] { new Vector2(100, 200), new Vector2(130, 190), new Vector2(130, 190), new Vector2(130, 190) }, seen.Select(t => t.Position));
        // Movement is measured against the frame before: (130, 190) less (100, 200) is (30, -10).
        Assert.Equal(new Vector2(30, -10), seen[1].DeltaPosition);
        Assert.Equal(Vector2.Zero, seen[2].DeltaPosition);
        // An ended touch is reported for one frame. After the next Step the count is 0, which puts
        // index 0 out of range.
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Touches_and_keys_seen_by_a_component_are_those_of_its_frame()
    {
        var host = Hosts.WithScene();
        var counts = new List<(int Touches, bool Space)>();
        var probe = host.Scene.AddProbe("Player", new List<string>());
        // Recorded from within the update, so the counts show what a component sees during the
        // frame and not what is left after Step returns.
        probe.OnUpdate = p => counts.Add((p.Input.TouchCount, p.Input.GetKey("space")));

        host.Step();
        host.Context.Input.SetFinger(0, true, new Vector2(1, 1));
        host.Context.Input.SetFinger(3, true, new Vector2(2, 2));
        host.HoldKey("Space"); // key names ignore case
        host.Step();
        host.Context.Input.SetFinger(0, false, default);
        host.ReleaseKey("space");
        host.Step();

        // The last frame still counts two touches because finger 0 is in its Ended phase, while
        // the key released in the same gap already reads as up.
        Assert.Equal(new[] { (0, false), (2, true), (2, false) }, counts);
        // GetTouch takes an index into the current touches, not a finger id: finger 3 is found at
        // index 1.
        Assert.Equal(3, host.Context.Input.GetTouch(1).FingerId);
        Assert.Equal(TouchPhase.Ended, host.Context.Input.GetTouch(0).Phase);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_begins_in_one_frame_ends_in_the_next_and_taps_once()
    {
        var ui = new UiScene();
        ui.Button("Start", ui.Canvas("Canvas"), 100, 100, 200, 100);
        var input = ui.Host.Context.Input;
        var seen = new List<(TouchPhase, Vector2)>();

        ui.Host.Step();
        input.SetFinger(0, true, new Vector2(150, 150));
        // The position passed with a release is not used: the touch is expected to end at (150,
        // 150), where it was last seen, and not at (0, 0).
        input.SetFinger(0, false, default);
        for (int frame = 0; frame < 3; frame++)
        {
            ui.Host.Step();
            // Going by TouchCount matters in the third frame, where no touch is left and
            // GetTouch(0) would throw.
            for (int i = 0; i < input.TouchCount; i++)
                seen.Add((input.GetTouch(i).Phase, input.GetTouch(i).Position));
        }

        Assert.Equal(new[] { (TouchPhase.Began, new Vector2(150, 150)), (TouchPhase.Ended, new Vector2(150, 150)) }, seen);
        Assert.Equal(1, ui.Taps["Start"]);
    }

    [Fact]
    public void A_release_and_new_press_between_two_frames_ends_the_touch_and_begins_a_new_one_next_frame()
    {
        var host = Hosts.WithScene();
        var input = host.Context.Input;
        host.Press(10, 10);
        host.Step();
        input.SetFinger(0, false, default);
        // The finger is down again before the release was shown in a frame, so the new press has
        // to wait. The first frame reports the end at the old place (10, 10), the second the
        // beginning at (40, 40), and the third finds the finger unmoved.
        input.SetFinger(0, true, new Vector2(40, 40));
        var phases = new List<(TouchPhase, Vector2)>();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            phases.Add((input.GetTouch(0).Phase, input.GetTouch(0).Position));
        }

        Assert.Equal(new[] { (TouchPhase.Ended, new Vector2(10, 10)), (TouchPhase.Began, new Vector2(40, 40)), (TouchPhase.Stationary, new Vector2(40, 40)) }, phases);
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_held_for_one_frame()
    {
        var host = Hosts.WithScene();
        var input = host.Context.Input;
        host.HoldKey("space");
        // Released before a frame could see the key down; the next frame must still show it as
        // held, or a quick tap would go unnoticed.
        host.ReleaseKey("space");
        var held = new List<bool>();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            held.Add(input.GetKey("space"));
        }

        Assert.Equal(new[] { true, false, false }, held);
    }

    [Fact]
    public void A_key_is_pressed_in_the_first_frame_it_is_held_only_and_again_after_a_release()
    {
        var host = Hosts.WithScene();
        var input = host.Context.Input;
        var frames = new List<(bool Held, bool Pressed)>();
        // Runs one frame and notes both key states. The two queries spell the name differently, so
        // they also show that case does not matter.
        void Step()
        {
            host.Step();
            frames.Add((input.GetKey("f9"), input.GetKeyDown("F9")));
        }

        host.HoldKey("F9");
        Step();
        Step();
        Step();
        host.ReleaseKey("F9");
        Step();
        host.HoldKey("f9"); // a tap between two frames: pressed in one frame, gone in the next
        host.ReleaseKey("f9");
        Step();
        Step();
        host.HoldKey("F9");
        Step();

        // Frames 1 to 3 hold the key, pressed in the first of them; frame 4 follows the release.
        // The tap fills frame 5 and is gone in frame 6, and frame 7 counts as a new press because
        // the key was up in between.
        Assert.Equal(new[] { (true, true), (true, false), (true, false), (false, false), (true, true), (false, false), (true, true) }, frames);
        Assert.False(input.GetKeyDown("space"));
    }
}

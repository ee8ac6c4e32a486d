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
        Assert.Equal(new Vector2(30, -10), seen[1].DeltaPosition);
        Assert.Equal(Vector2.Zero, seen[2].DeltaPosition);
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Touches_and_keys_seen_by_a_component_are_those_of_its_frame()
    {
        var host = Hosts.WithScene();
        var counts = new List<(int Touches, bool Space)>();
        var probe = host.Scene.AddProbe("Player", new List<string>());
        probe.OnUpdate = p => counts.Add((p.Input.TouchCount, p.Input.GetKey("space")));

        host.Step();
        host.Context.Input.SetFinger(0, true, new Vector2(1, 1));
        host.Context.Input.SetFinger(3, true, new Vector2(2, 2));
        host.HoldKey("Space"); // key names ignore case
        host.Step();
        host.Context.Input.SetFinger(0, false, default);
        host.ReleaseKey("space");
        host.Step();

        Assert.Equal(new[] { (0, false), (2, true), (2, false) }, counts);
        Assert.Equal(3, host.Context.Input.GetTouch(1).FingerId);
        Assert.Equal(TouchPhase.Ended, host.Context.Input.GetTouch(0).Phase);
    }
}

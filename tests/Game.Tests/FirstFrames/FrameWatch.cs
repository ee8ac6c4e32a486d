using Game.Tests.Play;

namespace Game.Tests.FirstFrames;

/// <summary>
/// Runs a game rig frame by frame and keeps what each frame drew. Headless frames are ticks; the
/// desktop host draws right after each tick, so the state after a tick is that frame's picture.
/// </summary>
public sealed class FrameWatch
{
    // One animation step may change an element a little; a first frame's wrong state differs by more.
    private const float AlphaStep = 0.15f;
    private const float WorldStep = 0.08f;
    private const float ScreenStep = 30f;

    private readonly GameRig rig;
    private int number;

    public FrameWatch(GameRig rig) => this.rig = rig;

    public DrawnFrame Last { get; private set; } = null!;

    public DrawnFrame Frame()
    {
        rig.Frames();
        return Last = DrawnFrame.Of(rig.Scene, ++number);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Frames until the condition holds after one; returns that frame.</summary>
    public DrawnFrame FrameUntil(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Frame();
            if (condition())
                return Last;
        }
        Assert.Fail("The condition did not come about in " + maxFrames + " frames.");
        return Last;
    }

    /// <summary>A tap on screen point (x, y): pressed for one frame, released on the next; returns the second.</summary>
    public DrawnFrame Tap(float x, float y)
    {
        rig.Host.Press(x, y);
        Frame();
        rig.Host.Release();
        return Frame();
    }

    /// <summary>
    /// Every element of <paramref name="first"/> that the next frame does not show the same way, within
    /// one animation step: gone, faded or moved at once, so the first frame showed a state it was not given.
    /// </summary>
    public static List<string> Jumps(string moment, DrawnFrame first, DrawnFrame next)
    {
        var faults = new List<string>();
        foreach (var (component, was) in first.Elements)
        {
            if (!next.Elements.TryGetValue(component, out var now))
            {
                faults.Add($"{moment}: {was.Name} drawn at alpha {was.Alpha:0.00} in frame {first.Number}, gone in frame {next.Number}");
                continue;
            }
            if (Math.Abs(now.Alpha - was.Alpha) > AlphaStep)
                faults.Add($"{moment}: {was.Name} alpha {was.Alpha:0.00} in frame {first.Number}, {now.Alpha:0.00} in frame {next.Number}");
            float moved = (now.Position - was.Position).Length();
            if (moved > (was.InWorld ? WorldStep : ScreenStep))
                faults.Add($"{moment}: {was.Name} at {was.Position} in frame {first.Number}, {now.Position} in frame {next.Number}");
        }
        return faults;
    }
}

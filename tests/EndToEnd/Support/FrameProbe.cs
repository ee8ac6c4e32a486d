using Engine.Core;
using Engine.Input;

namespace EndToEnd.Support;

/// <summary>Records what the engine saw of the first touch and of some keys, frame by frame, and can quit after some frames.</summary>
public sealed class FrameProbe : Component
{
    public List<Touch> FirstTouches { get; } = new();

    public int Updates { get; private set; }

    public int QuitAfterUpdates { get; set; } = -1;

    /// <summary>The first touch of the latest frame, or null when no finger was on the screen.</summary>
    public Touch? Current { get; private set; }

    public bool FingerDown => Current is { Phase: not TouchPhase.Ended and not TouchPhase.Canceled };

    public HashSet<string> KeysSeen { get; } = new();

    protected override void Update()
    {
        Updates++;
        Current = Input.TouchCount > 0 ? Input.GetTouch(0) : null;
        if (Current is Touch touch)
            FirstTouches.Add(touch);
        foreach (var key in new[] { "space", "right", "left", "a", "escape" })
        {
            if (Input.GetKey(key))
                KeysSeen.Add(key);
        }
        if (Updates == QuitAfterUpdates)
            Context.Quit();
    }
}

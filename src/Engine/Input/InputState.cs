namespace Engine.Input;

/// <summary>
/// Touches and keys as the game sees them during a frame. Hosts report raw finger and key
/// state at any time; at the start of each frame the phases (began, moved, stationary, ended)
/// are worked out from the change since the previous frame. A press and release that both fall
/// between two frames are not lost: the finger begins in one frame and ends in the next, and the
/// key is held for one frame (and pressed in it).
/// </summary>
public sealed class InputState
{
    /// <summary>The most fingers tracked at once.</summary>
    public const int MaxTouches = 10;

    private readonly Finger[] fingers = new Finger[MaxTouches];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private HashSet<string> heldKeys = new(StringComparer.OrdinalIgnoreCase);
    private HashSet<string> keysHeldLastFrame = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reportedKeys = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysPressedSinceFrame = new(StringComparer.OrdinalIgnoreCase);
    private int touchCount;

    /// <summary>Whether the device has a touch screen (the desktop host's mouse and keys stand in for one).</summary>
    public bool TouchSupported { get; set; } = true;

    /// <summary>How many fingers are down, or were lifted, this frame.</summary>
    public int TouchCount => touchCount;

    /// <summary>This frame's touch number <paramref name="index"/>, from 0 to <see cref="TouchCount"/> - 1, in finger order.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {touchCount} touches this frame.");
        return touches[index];
    }

    /// <summary>Whether the named key (for example "escape", "space", "left") is held this frame.</summary>
    public bool GetKey(string name) => heldKeys.Contains(name);

    /// <summary>
    /// Whether the named key went down this frame: held now and not in the previous frame. True in
    /// one frame per press, however long the key is held; a press and release between two frames counts.
    /// </summary>
    public bool GetKeyDown(string name) => heldKeys.Contains(name) && !keysHeldLastFrame.Contains(name);

    /// <summary>Host side: a finger is down at a pixel position, or lifted.</summary>
    internal void SetFinger(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= MaxTouches)
            throw new ArgumentOutOfRangeException(nameof(fingerId));
        ref var f = ref fingers[fingerId];
        if (down && !f.RawDown)
            f.PressedSinceFrame = true;
        else if (!down && f.RawDown)
            f.ReleasedSinceFrame = true;
        f.RawDown = down;
        if (down)
            f.RawPosition = position;
    }

    /// <summary>Host side: a key is held or released.</summary>
    internal void SetKey(string name, bool held)
    {
        if (held)
        {
            reportedKeys.Add(name);
            keysPressedSinceFrame.Add(name);
        }
        else
            reportedKeys.Remove(name);
    }

    /// <summary>Works out this frame's touches and keys from what the host reported.</summary>
    internal void BeginFrame()
    {
        touchCount = 0;
        for (int id = 0; id < MaxTouches; id++)
        {
            ref var f = ref fingers[id];
            TouchPhase? phase = null;
            var delta = Vector2.Zero;
            if (!f.Down && (f.RawDown || f.PressedSinceFrame))
            {
                // A press lifted again before this frame still begins here (RawPosition is where
                // it was down) and ends in the next frame.
                phase = TouchPhase.Began;
                f.Position = f.RawPosition;
                f.Down = true;
                f.PressedSinceFrame = false;
                f.ReleasedSinceFrame = false;
            }
            else if (f.Down && (!f.RawDown || f.ReleasedSinceFrame))
            {
                // A release pressed again before this frame ends here; the new press begins next frame.
                phase = TouchPhase.Ended;
                f.Down = false;
                f.ReleasedSinceFrame = false;
            }
            else if (f.Down)
            {
                delta = f.RawPosition - f.Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                f.Position = f.RawPosition;
            }
            if (phase is TouchPhase p)
                touches[touchCount++] = new Touch(id, f.Position, delta, p);
        }
        // Last frame's keys are kept for GetKeyDown; the two sets swap instead of copying.
        (keysHeldLastFrame, heldKeys) = (heldKeys, keysHeldLastFrame);
        heldKeys.Clear();
        // A plain loop: UnionWith takes the set as an interface and boxes its enumerator every frame.
        foreach (var key in reportedKeys)
            heldKeys.Add(key);
        foreach (var key in keysPressedSinceFrame)
            heldKeys.Add(key);
        keysPressedSinceFrame.Clear();
    }

    private struct Finger
    {
        public bool RawDown;
        public Vector2 RawPosition;
        public bool PressedSinceFrame;
        public bool ReleasedSinceFrame;
        public bool Down;
        public Vector2 Position;
    }
}

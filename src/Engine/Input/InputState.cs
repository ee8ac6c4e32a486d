namespace Engine.Input;

/// <summary>
/// Touches and keys as the game sees them during a frame. Hosts report raw finger and key
/// state at any time; at the start of each frame the phases (began, moved, stationary, ended)
/// are worked out from the change since the previous frame.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    private readonly Finger[] fingers = new Finger[MaxTouches];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly HashSet<string> heldKeys = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reportedKeys = new(StringComparer.OrdinalIgnoreCase);
    private int touchCount;

    /// <summary>Whether the device has a touch screen (the desktop host's mouse and keys stand in for one).</summary>
    public bool TouchSupported { get; set; } = true;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {touchCount} touches this frame.");
        return touches[index];
    }

    /// <summary>Whether the named key (for example "escape", "space", "left") is held this frame.</summary>
    public bool GetKey(string name) => heldKeys.Contains(name);

    /// <summary>Host side: a finger is down at a pixel position, or lifted.</summary>
    public void SetFinger(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= MaxTouches)
            throw new ArgumentOutOfRangeException(nameof(fingerId));
        ref var f = ref fingers[fingerId];
        f.RawDown = down;
        if (down)
            f.RawPosition = position;
    }

    /// <summary>Host side: a key is held or released.</summary>
    public void SetKey(string name, bool held)
    {
        if (held)
            reportedKeys.Add(name);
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
            if (f.RawDown && !f.Down)
            {
                phase = TouchPhase.Began;
                f.Position = f.RawPosition;
            }
            else if (f.RawDown)
            {
                delta = f.RawPosition - f.Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                f.Position = f.RawPosition;
            }
            else if (f.Down)
            {
                phase = TouchPhase.Ended;
            }
            f.Down = f.RawDown;
            if (phase is TouchPhase p)
                touches[touchCount++] = new Touch(id, f.Position, delta, p);
        }
        heldKeys.Clear();
        // A plain loop: UnionWith takes the set as an interface and boxes its enumerator every frame.
        foreach (var key in reportedKeys)
            heldKeys.Add(key);
    }

    private struct Finger
    {
        public bool RawDown;
        public Vector2 RawPosition;
        public bool Down;
        public Vector2 Position;
    }
}

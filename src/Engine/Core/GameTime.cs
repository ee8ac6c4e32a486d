namespace Engine.Core;

/// <summary>
/// The clocks of the engine. Game time advances by each frame's duration, capped at
/// <see cref="MaximumDeltaTime"/>; fixed steps of <see cref="FixedDeltaTime"/> catch up with it.
/// Real time is the host's wall clock (virtual in the headless host) and is never capped.
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    private double time;
    private double fixedTime;
    private double realTime;
    private double levelLoadTime;
    private float frameDelta;

    /// <summary>The longest frame game time will follow; a longer frame (a stall) is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Duration of the current frame, or of the fixed step while fixed updates run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>The fixed physics step in seconds (<see cref="FixedStep"/>).</summary>
    public float FixedDeltaTime => FixedStep;

    /// <summary>Real duration of the current frame, uncapped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started (the fixed clock while fixed updates run).</summary>
    public float Time => (float)(InFixedStep ? fixedTime : time);

    /// <summary>Game seconds on the fixed clock, which advances one fixed step at a time.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Game seconds since the current scene loaded.</summary>
    public float TimeSinceLevelLoad => (float)((InFixedStep ? fixedTime : time) - levelLoadTime);

    /// <summary>Real seconds since the engine started, uncapped.</summary>
    public float RealtimeSinceStartup => (float)realTime;

    /// <summary>Real seconds since the engine started, in double precision.</summary>
    public double RealtimeSinceStartupAsDouble => realTime;

    /// <summary>Frames run since the engine started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while fixed updates run.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float frameSeconds, float realSeconds)
    {
        frameSeconds = Math.Max(0f, frameSeconds);
        realSeconds = Math.Max(0f, realSeconds);
        frameDelta = Math.Min(frameSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = realSeconds;
        time += frameDelta;
        realTime += realSeconds;
        FrameCount++;
    }

    /// <summary>Advances the fixed clock by one step if it is behind game time.</summary>
    internal bool TryTakeFixedStep()
    {
        // A small tolerance keeps float rounding from dropping a step that is due.
        if (fixedTime + FixedStep > time + 1e-7)
            return false;
        fixedTime += FixedStep;
        return true;
    }

    internal void MarkLevelLoaded() => levelLoadTime = time;
}

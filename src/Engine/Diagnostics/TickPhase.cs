namespace Engine.Diagnostics;

/// <summary>The parts of a frame's tick, in the order the engine runs them.</summary>
internal enum TickPhase
{
    /// <summary>The host's own work before the engine's frame: the window, the pacing, the input.</summary>
    Host,
    Starts,
    FixedUpdates,
    UiEvents,
    Updates,
    Routines,
    DelayedCalls,
    LateUpdates,
    Destroys,
    SceneLoad,
    Pictures,
    Store,
    /// <summary>The host's own work after the engine's frame: the sound.</summary>
    Audio,
}

namespace Engine.Diagnostics;

/// <summary>The parts of a frame's tick, in the order the engine runs them.</summary>
internal enum TickPhase
{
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
}

using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// The handle of a started routine. Yield it from another routine to wait until this one has
/// finished, whether it ran to its end, was stopped, or ended with an error.
/// </summary>
public sealed class RoutineHandle : IPendingOperation
{
    internal RoutineHandle(Component owner) => Owner = owner;

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the routine ended because one of its steps threw.</summary>
    public bool Faulted { get; internal set; }
}

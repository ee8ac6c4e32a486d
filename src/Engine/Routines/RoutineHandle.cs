using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// The handle of a started routine. Yield it from another routine to wait until this one has
/// finished, whether it ran to its end, was stopped, or ended with an error.
/// </summary>
public sealed class RoutineHandle : IPendingOperation
{
    internal RoutineHandle(Component owner) => Owner = owner;

    /// <summary>The component the routine runs on; it stops when that component's object is deactivated or the component is destroyed.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has finished, was stopped or faulted.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the routine ended because one of its steps threw.</summary>
    public bool Faulted { get; internal set; }
}

namespace Engine.Diagnostics;

/// <summary>
/// One piece of work a slow tick spent time on, kept without formatting: what ran it and on what,
/// its time with and without the work nested inside it, in stopwatch ticks.
/// </summary>
internal struct TickWork
{
    /// <summary>The component whose step, routine or delayed call ran; null for a scene build.</summary>
    public Engine.Core.Component? Owner;

    /// <summary>The step's name, the routine's iterator or the delayed method's name; the scene's name for a build.</summary>
    public object? What;

    public long Self;

    public long Total;
}

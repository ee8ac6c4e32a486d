using Engine.Routines;

namespace Engine.Tests.Support;

/// <summary>A pending operation the test completes by hand.</summary>
public sealed class ManualOperation : IPendingOperation
{
    public bool IsDone { get; set; }
}

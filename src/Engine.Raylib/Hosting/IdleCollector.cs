using Engine.Hosting;

namespace Engine.Raylib.Hosting;

/// <summary>Runs the young-generation collections <see cref="IdleCollectionPolicy"/> asks for, in the sleep between frames.</summary>
internal sealed class IdleCollector
{
    private readonly IdleCollectionPolicy policy = new();

    /// <summary>Collects when enough was allocated since the last collection and <paramref name="idle"/> leaves room for it.</summary>
    public void CollectIfDue(TimeSpan idle)
    {
        if (policy.ShouldCollect(GC.GetTotalAllocatedBytes(precise: false), GC.CollectionCount(0), idle))
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}

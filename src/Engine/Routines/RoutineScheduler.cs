/*
 * Runs a scene's routines in the order they were started. Start takes a routine's first step at
 * once; Tick then takes at most one further step per frame for each routine whose wait is over. A
 * registered routine that ends, for whatever reason, goes through Forget, which drops it from the
 * owner index immediately but leaves it in the main list. Tick removes such entries only after its
 * loop, so indexes stay valid while steps start and stop routines.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// Advances the routines of one scene once per frame, after the updates. A routine stops for good
/// when its owner is destroyed or its object deactivated; an exception ends it and is logged.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly Dictionary<Component, List<Routine>> byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Scene scene;
    /// <summary>
    /// Finished entries still in the list: with 5 entries of which 2 are finished, Count is 3,
    /// before and after compaction.
    /// </summary>
    private int finishedSinceCompaction;

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    /// <summary>Routines that have not yet finished.</summary>
    public int Count => routines.Count - finishedSinceCompaction;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var time = scene.Context.Time;
        var routine = new Routine(owner, body, time.FrameCount);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // The handle comes back already done and unregistered, so a routine that yields it is
            // not left waiting.
            scene.Context.Log.Warning($"Routine couldn't be started because the object '{owner.GameObject.Name}' is inactive or destroyed.");
            routine.Finish();
            return routine.Handle;
        }
        routines.Add(routine);
        if (!byOwner.TryGetValue(owner, out var own))
            byOwner[owner] = own = new List<Routine>();
        own.Add(routine);
        // Registered first, so the step can already stop its own routine through StopAll. The
        // handle may be done on return.
        Step(routine);
        return routine.Handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || handle.IsDone)
            return;
        if (byOwner.TryGetValue(handle.Owner, out var own))
        {
            var match = own.Find(r => r.Handle == handle);
            if (match is not null)
                End(match);
        }
    }

    public void StopAll(Component owner)
    {
        // Taking the list out of the index first keeps Forget from removing items from it during
        // the loop.
        if (!byOwner.Remove(owner, out var own))
            return;
        foreach (var r in own)
            End(r);
    }

    internal void Tick()
    {
        var time = scene.Context.Time;
        int frame = time.FrameCount;
        int count = routines.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            // A routine started in frame 10 has already had its step for that frame, so it is next
            // looked at in frame 11.
            if (r.IsDone || r.StartFrame == frame)
                continue;
            bool ready;
            // A WaitUntil condition runs here and may throw; that ends only its own routine.
            try
            {
                ready = r.IsReady(time);
            }
            catch (Exception e)
            {
                Fail(r, e);
                continue;
            }
            if (ready)
                Step(r);
        }
        if (finishedSinceCompaction > 0)
            Compact();
    }

    private void Step(Routine routine)
    {
        var profiler = scene.Context.Profiler;
        long started = profiler?.BeginWork() ?? 0;
        // Read before the step, which may push or pop nested iterators.
        var body = profiler is null ? null : routine.Body;
        try
        {
            routine.Advance(scene.Context.Time);
        }
        catch (Exception e)
        {
            profiler?.EndRoutine(routine.Owner, body!, started);
            Fail(routine, e);
            return;
        }
        profiler?.EndRoutine(routine.Owner, body!, started);
        // A routine that ran to its end is marked done by Advance alone, so it is forgotten here.
        if (routine.IsDone)
            Forget(routine);
    }

    private void Fail(Routine routine, Exception e)
    {
        routine.Handle.Faulted = true;
        scene.Context.Log.Error($"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.GameObject.Name}' ended by an error: {e.Message}", e);
        End(routine);
    }

    private void End(Routine routine)
    {
        if (routine.IsDone)
            return;
        routine.Finish();
        Forget(routine);
    }

    private void Forget(Routine routine)
    {
        // A routine stopped inside its own step arrives twice, from End and then from Step;
        // counting it twice would make Count one too low.
        if (routine.Forgotten)
            return;
        routine.Forgotten = true;
        finishedSinceCompaction++;
        if (byOwner.TryGetValue(routine.Owner, out var own))
        {
            own.Remove(routine);
            if (own.Count == 0)
                byOwner.Remove(routine.Owner);
        }
    }

    private void Compact()
    {
        routines.RemoveAll(static r => r.IsDone);
        finishedSinceCompaction = 0;
    }
}

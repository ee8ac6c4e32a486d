/*
 * Checks how coroutines advance with the host's frames: what each kind of yield waits for, and
 * what ends a routine early. Routines are started on a probe component and write to a shared
 * journal, so one comparison shows both which steps ran and in which order. StartCoroutine runs
 * the first step before it returns, so the journal has entries before any frame. After that, each
 * host step moves the waiting routines on when their condition is met.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Routines;
using Engine.Tests.Support;

namespace Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the journal starts empty every
    /// time.
    /// </summary>
    private readonly List<string> journal = new();

    [Fact]
    public void Starting_runs_the_first_step_at_once_and_a_null_yield_waits_one_frame()
    {
        var (host, owner) = Start();
        owner.StartCoroutine(Frames());
        Assert.Equal(new[] { "step 1" }, journal);
        host.Step();
        Assert.Equal(new[] { "step 1", "step 2" }, journal);
        host.Step();
        Assert.Equal(new[] { "step 1", "step 2", "step 3" }, journal);
    }

    [Fact]
    public void Game_seconds_follow_the_capped_clock_and_real_seconds_the_wall_clock()
    {
        var (host, owner) = Start();
        var game = owner.StartCoroutine(Wait(new WaitForSeconds(0.5f), "game"));
        var real = owner.StartCoroutine(Wait(new WaitForRealSeconds(0.5f), "real"));

        host.StepFrame(1f); // a stall: one real second, a third of a game second
        Assert.True(real.IsDone);
        Assert.False(game.IsDone);
        // The game clock stands at about 0.33 s after the capped stall. This frame brings it to
        // 0.43, still short of 0.5, and the next to 0.53, which ends the wait.
        host.StepFrame(0.1f);
        Assert.False(game.IsDone);
        host.StepFrame(0.1f);
        Assert.True(game.IsDone);
        Assert.Equal(new[] { "real", "game" }, journal);
    }

    [Fact]
    public void A_pending_operation_resumes_the_routine_on_the_first_frame_after_it_completes()
    {
        var (host, owner) = Start();
        var operation = new ManualOperation();
        var handle = owner.StartCoroutine(Wait(operation, "resumed"));
        host.Step(10);
        Assert.Empty(journal);
        // Setting the flag resumes nothing by itself. The routine notices it when the next frame
        // checks what it is waiting for.
        operation.IsDone = true;
        host.Step();
        Assert.Equal(new[] { "resumed" }, journal);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Waiting_on_a_started_routine_resumes_once_that_routine_has_finished()
    {
        var (host, owner) = Start();
        owner.StartCoroutine(Parent());
        Assert.Equal(new[] { "parent starts", "child 1" }, journal);
        // The child writes its last entry in the second of these frames, but the parent, a
        // separate routine, goes on only in the frame after.
        host.Step(2);
        Assert.Equal(new[] { "parent starts", "child 1", "child 2", "child 3" }, journal);
        host.Step();
        Assert.Equal(new[] { "parent starts", "child 1", "child 2", "child 3", "parent goes on" }, journal);

        IEnumerator Parent()
        {
            journal.Add("parent starts");
            yield return owner.StartCoroutine(Frames("child"));
            journal.Add("parent goes on");
        }
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_parent_goes_on()
    {
        var (host, owner) = Start();
        var handle = owner.StartCoroutine(Parent());
        Assert.Equal(new[] { "before", "inner 1" }, journal);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "before", "inner 1", "inner 2", "inner 3", "after" }, journal);
        Assert.True(handle.IsDone);

        IEnumerator Parent()
        {
            journal.Add("before");
            // A bare enumerator is run as part of this routine. The parent therefore goes on in
            // the same frame in which the inner one ends, unlike a parent waiting on a started
            // routine.
            yield return Frames("inner");
            journal.Add("after");
        }
    }

    [Fact]
    public void A_step_that_throws_ends_its_routine_with_an_error_and_the_rest_go_on()
    {
        var (host, owner) = Start();
        var faulty = owner.StartCoroutine(Faulty());
        var healthy = owner.StartCoroutine(Counter("healthy"));
        host.Step(3);

        Assert.True(faulty.IsDone);
        Assert.True(faulty.Faulted);
        Assert.False(healthy.IsDone);
        // The healthy routine writes once when started and once in each of the three frames, which
        // makes four. The faulty one throws in the first frame, before it can write again.
        Assert.Equal(new[] { "faulty 1", "healthy", "healthy", "healthy", "healthy" }, journal);
        Assert.Contains(host.Context.Log.Messages(LogLevel.Error), m => m.Contains("routine exploded", StringComparison.Ordinal));
        Assert.Equal(3, owner.Updates); // the frames went on

        IEnumerator Faulty()
        {
            journal.Add("faulty 1");
            yield return null;
            throw new InvalidOperationException("routine exploded");
        }
    }

    [Fact]
    public void Deactivation_ends_the_routines_for_good()
    {
        var (host, owner) = Start();
        var handle = owner.StartCoroutine(Counter("tick"));
        host.Step();
        owner.GameObject.SetActive(false);
        host.Step();
        owner.GameObject.SetActive(true);
        host.Step(3);

        Assert.True(handle.IsDone);
        // One entry comes from the start and one from the frame before deactivation. The three
        // frames after reactivation add none, so the routine was ended and not paused.
        Assert.Equal(new[] { "tick", "tick" }, journal);

        // Nothing starts on an inactive object.
        owner.GameObject.SetActive(false);
        // A refused start still returns a handle, already done, so callers can wait on it. The
        // body does not run even its first step.
        var refused = owner.StartCoroutine(Counter("never"));
        Assert.True(refused.IsDone);
        Assert.DoesNotContain("never", journal);
        Assert.True(host.Context.Log.Contains(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void Destroy_ends_the_routines_at_the_end_of_the_frame_and_stop_ends_one()
    {
        var (host, owner) = Start();
        var kept = owner.StartCoroutine(Counter("kept"));
        var stopped = owner.StartCoroutine(Counter("stopped"));
        // Stopping takes effect at once, so this routine keeps only the entry from its start,
        // while destruction below waits for the end of the frame.
        owner.StopCoroutine(stopped);
        Assert.True(stopped.IsDone);

        owner.Destroy(owner.GameObject);
        host.Step(); // the routine still gets this frame's step
        host.Step(3);

        Assert.True(kept.IsDone);
        Assert.Equal(new[] { "kept", "stopped", "kept" }, journal);
        // Ended routines must also leave the scene's list, or it would grow with each routine
        // started.
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    private (Engine.Hosting.HeadlessHost Host, Probe Owner) Start()
    {
        var host = Hosts.WithScene();
        // The probe gets a list of its own, so whatever it records stays out of the journal that
        // the tests compare.
        var owner = host.Scene.AddProbe("Owner", new List<string>());
        return (host, owner);
    }

    /// <summary>
    /// Writes three entries with two waits between them, so it finishes in the second frame after
    /// its start.
    /// </summary>
    private IEnumerator Frames(string name = "step")
    {
        journal.Add(name + " 1");
        yield return null;
        journal.Add(name + " 2");
        yield return null;
        journal.Add(name + " 3");
    }

    /// <summary>
    /// Never ends by itself, so a handle that is done proves that something outside stopped it.
    /// </summary>
    private IEnumerator Counter(string name)
    {
        while (true)
        {
            journal.Add(name);
            yield return null;
        }
    }

    /// <summary>
    /// Takes the yielded object as it is, so one helper serves timed waits and pending operations
    /// alike.
    /// </summary>
    private IEnumerator Wait(object instruction, string then)
    {
        yield return instruction;
        journal.Add(then);
    }
}

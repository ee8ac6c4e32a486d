/*
 * Checks how CoroutineWithData runs a routine and which value it leaves in result, and how TryCast
 * then turns such an untyped value into a typed one. The tests drive small local iterators through
 * RoutineHost, either to the end with RunForResult or step by step with a Gate that holds the
 * routine until the test opens it.
 */
using System.Collections;
using Engine.Routines;
using Ads.Platform.Web;

namespace Ads.Tests.Platform;

public sealed class CoroutineWithDataTests
{
    private readonly RoutineHost host = new();

    [Fact]
    public void A_routine_that_ends_without_a_value_leaves_the_result_empty()
    {
        Assert.Null(host.RunForResult(Empty()));

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void The_result_is_the_last_value_and_the_runner_waits_on_what_the_target_waits_on()
    {
        var gate = new Gate();
        var data = new CoroutineWithData(host.Runner, Target(gate));

        // Already set before any Step, because the constructor runs the target up to its first
        // yield.
        Assert.Same(gate, data.result);
        host.Host.Step(5);
        Assert.False(data.coroutine.IsDone); // still waiting on the gate

        gate.IsDone = true;
        host.WaitFor(data.coroutine);
        // The gate and then 42 were results on the way; a later yield replaces the earlier one.
        Assert.Equal("last", data.result);

        static IEnumerator Target(Gate gate)
        {
            yield return gate;
            yield return 42;
            yield return "last";
        }
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_inside_the_target()
    {
        var result = host.RunForResult(Outer());

        // The inner "nested" does not survive as the result, since the outer routine yields once
        // more after it.
        Assert.Equal("after nested", result);

        static IEnumerator Inner()
        {
            yield return null;
            yield return "nested";
        }

        static IEnumerator Outer()
        {
            yield return Inner();
            yield return "after nested";
        }
    }

    [Fact]
    public void TryCast_converts_only_a_value_of_the_type()
    {
        Assert.True(TryCastMethod.TryCast<string>("text", out var text));
        Assert.Equal("text", text);
        Assert.True(TryCastMethod.TryCast<bool>(true, out bool flag));
        Assert.True(flag);

        // On failure the out value is the type's default: null for a list, false for a bool.
        Assert.False(TryCastMethod.TryCast<List<string>>(null, out var none));
        Assert.Null(none);
        Assert.False(TryCastMethod.TryCast<List<string>>("a text, not a list", out var wrong));
        Assert.Null(wrong);
        Assert.False(TryCastMethod.TryCast<bool>(null, out bool noFlag));
        Assert.False(noFlag);
    }

    /// <summary>
    /// Stays pending until a test sets IsDone by hand.
    /// </summary>
    private sealed class Gate : IPendingOperation
    {
        public bool IsDone { get; set; }
    }
}

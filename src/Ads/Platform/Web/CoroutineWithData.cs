using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Ads.Platform.Web;

/// <summary>
/// Runs a routine on a component and keeps the last value it produced. Yield <see cref="coroutine"/>
/// to wait for the routine, then read <see cref="result"/>: null when the routine produced nothing.
/// </summary>
internal sealed class CoroutineWithData
{
    /// <summary>Starts <paramref name="target"/> at once; its first step (a request being sent, say) runs inside this constructor.</summary>
    public CoroutineWithData(Component owner, IEnumerator target)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        coroutine = owner.StartCoroutine(Run());
    }

    /// <summary>The handle of the running routine; done once the target has finished.</summary>
    public RoutineHandle coroutine { get; }

    /// <summary>The value the target produced last; while it waits, what it waits on.</summary>
    public object? result { get; private set; }

    public IEnumerator target { get; }

    // Passes each value on to the scheduler, so this routine waits on whatever the target waits on.
    private IEnumerator Run()
    {
        while (target.MoveNext())
        {
            result = target.Current;
            yield return result;
        }
    }
}

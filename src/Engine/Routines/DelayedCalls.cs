using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// Calls of a named parameterless method on a component after a delay in game seconds.
/// A call is dropped when its component is destroyed; it waits while the object is inactive.
/// </summary>
internal sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<Call> calls = new();
    private readonly Scene scene;

    internal DelayedCalls(Scene scene) => this.scene = scene;

    public void Schedule(Component target, string methodName, float delaySeconds)
    {
        var method = Methods.GetOrAdd((target.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            scene.Context.Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName} that does not exist or takes arguments.");
            return;
        }
        calls.Add(new Call(target, methodName, method, scene.Context.Time.Time + Math.Max(0f, delaySeconds)));
    }

    /// <summary>Cancels the pending calls of a component, all of them when <paramref name="methodName"/> is null.</summary>
    public void Cancel(Component target, string? methodName)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (ReferenceEquals(c.Target, target) && (methodName is null || c.MethodName == methodName))
                calls.RemoveAt(i);
        }
    }

    public bool IsPending(Component target, string methodName)
    {
        foreach (var c in calls)
        {
            if (ReferenceEquals(c.Target, target) && c.MethodName == methodName)
                return true;
        }
        return false;
    }

    /// <summary>When the earliest pending call of the method falls due, in game seconds; false when none is pending.</summary>
    public bool TryGetDue(Component target, string methodName, out double due)
    {
        bool found = false;
        due = double.MaxValue;
        foreach (var c in calls)
        {
            if (ReferenceEquals(c.Target, target) && c.MethodName == methodName && c.Due < due)
            {
                due = c.Due;
                found = true;
            }
        }
        if (!found)
            due = 0;
        return found;
    }

    internal void Tick()
    {
        if (calls.Count == 0)
            return;
        double now = scene.Context.Time.Time;
        int count = calls.Count;
        for (int i = 0; i < count && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Due > now || c.Target.IsDestroyed || !c.Target.GameObject.ActiveInHierarchy)
                continue;
            calls.RemoveAt(i);
            i--;
            count--;
            var profiler = scene.Context.Profiler;
            long started = profiler?.BeginWork() ?? 0;
            try
            {
                c.Method.Invoke(c.Target, null);
            }
            catch (TargetInvocationException e)
            {
                scene.Context.Log.Error($"Delayed call {c.Target.GetType().Name}.{c.MethodName} failed: {e.InnerException?.Message}", e.InnerException ?? e);
            }
            profiler?.EndDelayedCall(c.Target, c.MethodName, started);
        }
    }

    private readonly record struct Call(Component Target, string MethodName, MethodInfo Method, double Due);
}

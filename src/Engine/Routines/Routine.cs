using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>One running routine: a stack of iterators (nested routines on top) and what it waits for.</summary>
internal sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? wait;
    private double deadline;

    public Routine(Component owner, IEnumerator body, int startFrame)
    {
        Handle = new RoutineHandle(owner);
        stack.Push(body);
        StartFrame = startFrame;
    }

    public RoutineHandle Handle { get; }

    public Component Owner => Handle.Owner;

    public int StartFrame { get; }

    /// <summary>The iterator that runs next: the innermost nested routine, or the body itself.</summary>
    public object Body => stack.Count > 0 ? stack.Peek() : Handle;

    public bool IsDone => Handle.IsDone;

    /// <summary>Set once the scheduler has taken the finished routine off its books.</summary>
    public bool Forgotten { get; set; }

    public void Finish() => Handle.IsDone = true;

    /// <summary>Whether what the routine waits for has come about.</summary>
    public bool IsReady(GameTime time)
    {
        switch (wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return time.Time >= deadline;
            case WaitForRealSeconds:
                return time.RealtimeSinceStartupAsDouble >= deadline;
            case IPendingOperation pending:
                return pending.IsDone;
            case WaitUntil until:
                return until.Condition();
            default:
                return true;
        }
    }

    /// <summary>
    /// Runs steps until the routine yields something to wait for or ends. A finished nested routine
    /// hands control straight back to the routine that yielded it.
    /// </summary>
    public void Advance(GameTime time)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved = top.MoveNext();
            if (IsDone)
                return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Finish();
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            wait = yielded;
            deadline = yielded switch
            {
                WaitForSeconds s => time.Time + s.Seconds,
                WaitForRealSeconds r => time.RealtimeSinceStartupAsDouble + r.Seconds,
                _ => 0,
            };
            return;
        }
    }
}

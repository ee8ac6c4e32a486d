using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Benchmarks.Ads;

/// <summary>Reads something large the two ways a routine can: within its frame, or on a worker with the frame taking the result over.</summary>
public sealed class FrameReader : Component
{
    public object? Result { get; private set; }

    public IEnumerator ReadInFrame(Func<object?> read)
    {
        Result = null;
        yield return null;
        Result = read();
    }

    public IEnumerator TakeOver(BackgroundJob<object?> job)
    {
        Result = null;
        yield return job;
        Result = job.Result;
    }
}

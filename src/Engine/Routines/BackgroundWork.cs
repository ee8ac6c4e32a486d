namespace Engine.Routines;

/// <summary>
/// Runs work that would hold a frame up (reading a large stored file, parsing a long reply) on a
/// worker thread; a routine yields the <see cref="BackgroundJob{T}"/> and resumes once it is done.
/// The work must not touch the scene: it takes its inputs and gives back a result. The jobs still
/// running are counted, so a host can tell work in flight from a quiet spell.
/// </summary>
public sealed class BackgroundWork
{
    private int pending;

    /// <summary>Jobs started and not yet finished.</summary>
    public int PendingCount => Volatile.Read(ref pending);

    /// <summary>Starts <paramref name="work"/> on a worker thread.</summary>
    public BackgroundJob<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref pending);
        var task = Task.Run(work);
        // Counted down once the job is done, so a count of 0 means every job can be taken.
        task.ContinueWith(_ => Interlocked.Decrement(ref pending), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return new BackgroundJob<T>(task);
    }
}

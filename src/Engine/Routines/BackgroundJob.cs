namespace Engine.Routines;

/// <summary>One job of <see cref="BackgroundWork"/>: yield it from a routine, then read <see cref="Result"/>.</summary>
public sealed class BackgroundJob<T> : IPendingOperation
{
    private readonly Task<T> task;

    internal BackgroundJob(Task<T> task) => this.task = task;

    /// <summary>The work has finished, or failed.</summary>
    public bool IsDone => task.IsCompleted;

    /// <summary>What the work gave back; its exception is thrown here. Waits for the work if it still runs.</summary>
    public T Result => task.GetAwaiter().GetResult();
}

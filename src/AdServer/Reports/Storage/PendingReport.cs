namespace AdServer.Reports.Storage;

/// <summary>
/// A report waiting in the writer's queue, with the task its poster awaits. A poster that gave up
/// waiting takes its report back, unless the writer has already taken it into a batch.
/// </summary>
internal sealed class PendingReport(ReportEntry report)
{
    private const int Waiting = 0;
    private const int Taken = 1;
    private const int Abandoned = 2;

    private int state;

    public ReportEntry Report { get; } = report;

    // Continuations run off the writer loop, so a slow poster never holds up the next batch.
    public TaskCompletionSource Stored { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The writer takes the report into a batch; false when its poster gave up first.</summary>
    public bool TryTake() => Interlocked.CompareExchange(ref state, Taken, Waiting) == Waiting;

    /// <summary>The poster gives up; false when the report is already in a batch (it may yet be stored).</summary>
    public bool TryAbandon() => Interlocked.CompareExchange(ref state, Abandoned, Waiting) == Waiting;
}

namespace AdServer.Reports.Storage;

/// <summary>A report waiting in the writer's queue, with the task its poster awaits.</summary>
internal sealed class PendingReport(ReportEntry report)
{
    public ReportEntry Report { get; } = report;

    // Continuations run off the writer loop, so a slow poster never holds up the next batch.
    public TaskCompletionSource Stored { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

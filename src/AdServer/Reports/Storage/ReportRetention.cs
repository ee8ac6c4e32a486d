namespace AdServer.Reports.Storage;

/// <summary>
/// Deletes the reports received more than a number of days ago, in small batches in the background
/// (each its own short transaction, so posts are held up for one batch at most); the hourly counts
/// stay. Rows not yet in the counts (a fill in progress) are never deleted. Reports are deleted from
/// the oldest ID up, since IDs follow the arrival times.
/// </summary>
internal sealed class ReportRetention(IReportDatabase database, int keepDays, TimeProvider clock, ILogger logger, RepeatedFaultLog faults)
{
    public const int RowsPerStep = 5_000;

    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(5);

    /// <summary>Sweeps once a minute until <paramref name="stop"/> is cancelled.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var cutoff = clock.GetUtcNow().AddDays(-keepDays);
                var deleted = await SweepAsync(cutoff, stop);
                if (deleted > 0)
                {
                    logger.LogInformation("Deleted {Count} reports received before {Cutoff:u} (reports are kept {Days} days)", deleted, cutoff, keepDays);
                }

                await Task.Delay(Interval, clock, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                faults.Record($"Old reports cannot be deleted now: {e.GetType().Name}: {e.Message}");
                await Task.Delay(Interval, clock, stop).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }

    /// <summary>Deletes every report received before <paramref name="cutoff"/>, a batch at a time; returns how many.</summary>
    public async Task<long> SweepAsync(DateTimeOffset cutoff, CancellationToken cancellationToken)
    {
        long total = 0;
        while (true)
        {
            var deleted = await StepAsync(cutoff, cancellationToken);
            if (deleted == 0)
            {
                return total;
            }

            total += deleted;
            await Task.Delay(Pause, cancellationToken);
        }
    }

    private async Task<int> StepAsync(DateTimeOffset cutoff, CancellationToken cancellationToken)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken);
        await using var connection = transaction.Connection!;
        var countedUpTo = await HourlyCountFill.CountedUpToAsync(transaction, cancellationToken);
        await using var delete = HourlyCountFill.Command(transaction, """
            DELETE FROM reports WHERE ID >= (SELECT MIN(ID) FROM reports) AND ID < (SELECT MIN(ID) FROM reports) + @step
                AND ID <= @counted AND RECEIVED_AT < @cutoff;
            """);
        ReportQueries.Parameter(delete, "step", RowsPerStep);
        ReportQueries.Parameter(delete, "counted", countedUpTo);
        ReportQueries.Parameter(delete, "cutoff", database.ReceivedAtValue(cutoff));
        var deleted = await delete.ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return deleted;
    }
}

using System.Data.Common;
using System.Diagnostics;
using System.Globalization;

namespace AdServer.Reports.Storage;

/// <summary>
/// Fills the hourly counts of a database stored before they existed, from its reports, in the
/// background: a step of rows at a time, each in a transaction of its own that also records how far
/// the fill has got, so the writer is held up for one step at most and a restart goes on where it
/// stopped. Rows stored since the counts were made are counted by the writer itself (their IDs are
/// above the fill's last ID). Several processes on one database take turns at the steps.
/// </summary>
internal sealed class HourlyCountFill(IReportDatabase database, ILogger logger, RepeatedFaultLog faults)
{
    public const int RowsPerStep = 10_000;

    // Counts the fill adds go to a shard of their own, so its rows never meet a writer's batch's.
    private const int FillShard = -1;

    private static readonly TimeSpan ProgressInterval = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(5);

    /// <summary>Runs until every row is counted or <paramref name="stop"/> is cancelled.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var lastLog = TimeSpan.Zero;
        var started = false;
        while (!stop.IsCancellationRequested)
        {
            (long Done, long Last) progress;
            try
            {
                progress = await StepAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                faults.Record($"The hourly counts cannot be filled now: {e.GetType().Name}: {e.Message}");
                await DelayAsync(TimeSpan.FromSeconds(5), stop);
                continue;
            }

            if (progress.Done >= progress.Last)
            {
                if (started)
                {
                    logger.LogInformation("The hourly counts are filled from the reports stored before them, up to report {Last}, in {Seconds:0.0} s",
                        progress.Last, clock.Elapsed.TotalSeconds);
                }

                return;
            }

            if (!started || clock.Elapsed - lastLog >= ProgressInterval)
            {
                logger.LogInformation("Filling the hourly counts from the reports stored before them: {Done} of {Last} ({Percent} %)",
                    progress.Done, progress.Last, (100 * progress.Done / Math.Max(1, progress.Last)).ToString(CultureInfo.InvariantCulture));
                lastLog = clock.Elapsed;
                started = true;
            }

            // The write lock is free between steps, so posts are held up for one step at most.
            await DelayAsync(Pause, stop);
        }
    }

    /// <summary>Counts the next step of rows; returns how far the fill had got before it and the ID it fills up to.</summary>
    public async Task<(long Done, long Last)> StepAsync(CancellationToken cancellationToken)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken);
        await using var connection = transaction.Connection!;
        long done, last;
        await using (var read = Command(transaction, "SELECT DONE_ID, LAST_ID FROM report_hours_fill" + database.ForUpdate + ";"))
        await using (var row = await read.ExecuteReaderAsync(cancellationToken))
        {
            await row.ReadAsync(cancellationToken);
            (done, last) = (row.GetInt64(0), row.GetInt64(1));
        }

        if (done < last)
        {
            var next = Math.Min(done + RowsPerStep, last);
            await using var fill = Command(transaction, $"""
                INSERT INTO report_hours ({ReportSchema.HourColumns})
                SELECT {database.HourOfReceivedAt}, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, {FillShard}, COUNT(*)
                FROM reports WHERE ID > @done AND ID <= @next GROUP BY 1, 2, 3, 4, 5
                {ReportSchema.AddToHours};
                INSERT INTO report_days ({ReportSchema.DayColumns})
                SELECT {database.HourOfReceivedAt} / 24, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, {FillShard}, COUNT(*)
                FROM reports WHERE ID > @done AND ID <= @next GROUP BY 1, 2, 3, 4, 5
                {ReportSchema.AddToDays};
                UPDATE report_hours_fill SET DONE_ID = @next;
                """);
            ReportQueries.Parameter(fill, "done", done);
            ReportQueries.Parameter(fill, "next", next);
            await fill.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return (done, last);
    }

    /// <summary>The highest report ID that is counted: rows above it (stored before the counts, not yet filled) must be kept.</summary>
    public static async Task<long> CountedUpToAsync(DbTransaction transaction, CancellationToken cancellationToken)
    {
        await using var read = Command(transaction, "SELECT DONE_ID, LAST_ID FROM report_hours_fill;");
        await using var row = await read.ExecuteReaderAsync(cancellationToken);
        await row.ReadAsync(cancellationToken);
        var (done, last) = (row.GetInt64(0), row.GetInt64(1));
        return done >= last ? long.MaxValue : done;
    }

    internal static DbCommand Command(DbTransaction transaction, string sql)
    {
        var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static async Task DelayAsync(TimeSpan delay, CancellationToken stop)
    {
        try
        {
            await Task.Delay(delay, stop);
        }
        catch (OperationCanceledException)
        {
        }
    }
}

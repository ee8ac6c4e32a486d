using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace AdServer.Reports;

/// <summary>
/// The single writer of the report database. Posts queue their reports here and wait until the
/// row is committed; a background loop inserts whatever has queued up in one transaction per batch.
/// Disposing stops taking reports and returns once every queued one is stored.
/// </summary>
internal sealed class ReportWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly Channel<PendingReport> queue =
        Channel.CreateUnbounded<PendingReport>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;

    /// <summary>Opens the writer's connection at once, so a database that cannot be written fails the start.</summary>
    public ReportWriter(ReportDatabase database)
    {
        var connection = database.OpenConnection();
        loop = Task.Run(() => RunAsync(connection));
    }

    /// <summary>Completes when the report is committed; faults when it could not be stored.</summary>
    public Task StoreAsync(ReportEntry report)
    {
        var pending = new PendingReport(report);
        if (!queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("the report writer has stopped");
        }

        return pending.Stored.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }

    private async Task RunAsync(SqliteConnection opened)
    {
        using var connection = opened;
        using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO reports (APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT)
            VALUES ($app, $source, $type, $action, $id, $message, $at);
            """;
        var app = insert.Parameters.Add("$app", SqliteType.Text);
        var source = insert.Parameters.Add("$source", SqliteType.Integer);
        var type = insert.Parameters.Add("$type", SqliteType.Integer);
        var action = insert.Parameters.Add("$action", SqliteType.Integer);
        var id = insert.Parameters.Add("$id", SqliteType.Text);
        var message = insert.Parameters.Add("$message", SqliteType.Text);
        var at = insert.Parameters.Add("$at", SqliteType.Text);

        var batch = new List<PendingReport>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }

            try
            {
                using (var transaction = connection.BeginTransaction())
                {
                    insert.Transaction = transaction;
                    foreach (var pending in batch)
                    {
                        var report = pending.Report;
                        app.Value = report.AppId;
                        source.Value = report.AdSource;
                        type.Value = report.AdType;
                        action.Value = report.AdAction;
                        id.Value = report.AdId;
                        message.Value = report.AdMessage;
                        at.Value = report.ReceivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
                        insert.ExecuteNonQuery();
                    }

                    transaction.Commit();
                }

                batch.ForEach(p => p.Stored.TrySetResult());
            }
            catch (Exception e)
            {
                // The posts of this batch answer with a failure status; later batches are tried afresh.
                batch.ForEach(p => p.Stored.TrySetException(e));
            }

            batch.Clear();
        }
    }
}

using AdServer.Reports.Storage;
using Npgsql;
using NpgsqlTypes;

namespace AdServer.Reports.Postgres;

/// <summary>
/// Inserts each batch with one binary COPY, which commits on its own: the rows are durable when
/// the COPY completes. A connection is taken from the pool per batch, so a dropped connection costs
/// one batch, not the writer.
/// </summary>
internal sealed class PostgresReportInserter(NpgsqlDataSource dataSource) : IReportInserter
{
    private const string Copy =
        "COPY reports (APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT) FROM STDIN (FORMAT BINARY)";

    public async Task InsertAsync(IReadOnlyList<PendingReport> batch)
    {
        await using var connection = await dataSource.OpenConnectionAsync();
        await using var import = await connection.BeginBinaryImportAsync(Copy);
        foreach (var pending in batch)
        {
            var report = pending.Report;
            await import.StartRowAsync();
            await import.WriteAsync(report.AppId, NpgsqlDbType.Text);
            await import.WriteAsync(report.AdSource, NpgsqlDbType.Integer);
            await import.WriteAsync(report.AdType, NpgsqlDbType.Integer);
            await import.WriteAsync(report.AdAction, NpgsqlDbType.Integer);
            await import.WriteAsync(report.AdId, NpgsqlDbType.Text);
            await import.WriteAsync(report.AdMessage, NpgsqlDbType.Text);
            await import.WriteAsync(report.ReceivedAt.UtcDateTime, NpgsqlDbType.TimestampTz);
        }

        await import.CompleteAsync();
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

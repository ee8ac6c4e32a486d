using AdServer.Reports.Storage;
using Npgsql;
using NpgsqlTypes;

namespace AdServer.Reports.Postgres;

/// <summary>
/// Inserts each batch with one statement: the batch's columns sent as seven arrays and unnested
/// into rows, so a batch of any size costs one round trip and one commit (the statement commits
/// on its own; the rows are durable when it returns). A connection is taken from the pool per
/// batch, so a dropped connection costs one batch, not the writer.
/// </summary>
internal sealed class PostgresReportInserter(NpgsqlDataSource dataSource) : IReportInserter
{
    private const string Insert = $"INSERT INTO reports ({ReportSchema.Columns}) SELECT * FROM unnest($1, $2, $3, $4, $5, $6, $7);";

    public async Task InsertAsync(IReadOnlyList<PendingReport> batch)
    {
        var apps = new string[batch.Count];
        var sources = new int[batch.Count];
        var types = new int[batch.Count];
        var actions = new int[batch.Count];
        var ids = new string[batch.Count];
        var messages = new string[batch.Count];
        var times = new DateTime[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            var report = batch[i].Report;
            (apps[i], sources[i], types[i], actions[i], ids[i], messages[i], times[i]) =
                (report.AppId, report.AdSource, report.AdType, report.AdAction, report.AdId, report.AdMessage, report.ReceivedAt.UtcDateTime);
        }

        await using var command = dataSource.CreateCommand(Insert);
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = apps, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = sources, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = types, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = actions, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = ids, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = messages, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<DateTime[]> { TypedValue = times, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
        await command.ExecuteNonQueryAsync();
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

using System.Text;
using AdServer.Reports.Storage;
using Npgsql;
using NpgsqlTypes;

namespace AdServer.Reports.Postgres;

/// <summary>
/// Inserts a batch as one statement: the rows as seven column arrays unnested, and their hourly
/// counts added in the same statement (one round trip, one commit). A connection is taken from the
/// pool per batch, so a dropped connection costs one batch, not the writer.
/// </summary>
internal sealed class PostgresReportInserter(NpgsqlDataSource dataSource) : IReportInserter
{
    private const string Insert = $"""
        WITH stored AS (INSERT INTO reports ({ReportSchema.Columns}) SELECT * FROM unnest($1, $2, $3, $4, $5, $6, $7)),
        hours AS (INSERT INTO report_hours ({ReportSchema.HourColumns})
            SELECT hour, app, source, type, action, $14, reports FROM unnest($8, $9, $10, $11, $12, $13) AS c(hour, app, source, type, action, reports)
            {ReportSchema.AddToHours})
        INSERT INTO report_days ({ReportSchema.DayColumns})
        SELECT day, app, source, type, action, $14, reports FROM unnest($15, $16, $17, $18, $19, $20) AS c(day, app, source, type, action, reports)
        {ReportSchema.AddToDays}
        """;

    public async Task InsertAsync(IReadOnlyList<PendingReport> batch, int lane)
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

        var hours = HourlyCount.CountsOf(batch);
        await using var command = dataSource.CreateCommand(Insert);
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = apps, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = sources, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = types, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = actions, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = ids, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = messages, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<DateTime[]> { TypedValue = times, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
        AddCounts(command, hours);
        command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = lane, NpgsqlDbType = NpgsqlDbType.Integer });
        AddCounts(command, HourlyCount.DaysOf(hours));
        await command.ExecuteNonQueryAsync();
    }

    // Six column arrays of counts: the hour (or day), app, source, type, action and the number of reports.
    private static void AddCounts(NpgsqlCommand command, List<KeyValuePair<HourlyCount, long>> counts)
    {
        var keys = new long[counts.Count];
        var apps = new string[counts.Count];
        var sources = new int[counts.Count];
        var types = new int[counts.Count];
        var actions = new int[counts.Count];
        var reports = new long[counts.Count];
        for (var i = 0; i < counts.Count; i++)
        {
            var (key, number) = counts[i];
            (keys[i], apps[i], sources[i], types[i], actions[i], reports[i]) = (key.Hour, key.AppId, key.Source, key.Type, key.Action, number);
        }

        command.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = keys, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = apps, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = sources, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = types, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = actions, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = reports, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
    }

    /// <summary>A data exception (say a NUL character in a text), a constraint or a trigger's refusal; or a text the driver cannot encode.</summary>
    public bool IsRowFault(Exception failure) => failure switch
    {
        PostgresException e => e.SqlState.StartsWith("22", StringComparison.Ordinal) || e.SqlState.StartsWith("23", StringComparison.Ordinal)
            || e.SqlState.StartsWith("P0", StringComparison.Ordinal),
        EncoderFallbackException or ArgumentException or InvalidCastException => true,
        _ => false,
    };

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

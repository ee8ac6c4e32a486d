using System.Globalization;
using Microsoft.Data.Sqlite;

namespace AdServer.Reports;

/// <summary>Reads the report database for the statistics; each call uses its own read connection.</summary>
internal sealed class ReportQueries(ReportDatabase database)
{
    public const int LatestCount = 50;

    public async Task<long> CountAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = database.OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reports;";
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }

    public async Task<ReportSummary> SummaryAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = database.OpenConnection();
        // One read transaction: every figure comes from the same snapshot.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
        var total = 0L;
        await using (var command = Command(connection, transaction, "SELECT COUNT(*) FROM reports;"))
        {
            total = Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
        }

        var byApp = await CountsAsync(connection, transaction, "SELECT APP_ID, COUNT(*) FROM reports GROUP BY APP_ID ORDER BY APP_ID;", key => key, cancellationToken);
        var bySource = await CountsAsync(connection, transaction, "SELECT AD_SOURCE, COUNT(*) FROM reports GROUP BY AD_SOURCE ORDER BY AD_SOURCE;", key => ReportNames.Source(long.Parse(key, CultureInfo.InvariantCulture)), cancellationToken);
        var byType = await CountsAsync(connection, transaction, "SELECT AD_TYPE, COUNT(*) FROM reports GROUP BY AD_TYPE ORDER BY AD_TYPE;", key => ReportNames.Type(long.Parse(key, CultureInfo.InvariantCulture)), cancellationToken);
        var byAction = await CountsAsync(connection, transaction, "SELECT AD_ACTION, COUNT(*) FROM reports GROUP BY AD_ACTION ORDER BY AD_ACTION;", key => ReportNames.Action(long.Parse(key, CultureInfo.InvariantCulture)), cancellationToken);
        var latest = await LatestAsync(connection, transaction, cancellationToken);
        return new ReportSummary(total, byApp, bySource, byType, byAction, latest);
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static async Task<List<ReportCount>> CountsAsync(
        SqliteConnection connection, SqliteTransaction transaction, string sql, Func<string, string> nameOf, CancellationToken cancellationToken)
    {
        var counts = new List<ReportCount>();
        await using var command = Command(connection, transaction, sql);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            var key = Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            counts.Add(new ReportCount(key, nameOf(key), reader.GetInt64(1)));
        }

        return counts;
    }

    private static async Task<List<ReportEntry>> LatestAsync(SqliteConnection connection, SqliteTransaction transaction, CancellationToken cancellationToken)
    {
        var entries = new List<ReportEntry>();
        await using var command = Command(connection, transaction, """
            SELECT APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT
            FROM reports ORDER BY ID DESC LIMIT $limit;
            """);
        command.Parameters.AddWithValue("$limit", LatestCount);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            entries.Add(new ReportEntry(
                reader.GetString(0),
                reader.GetInt32(1),
                reader.GetInt32(2),
                reader.GetInt32(3),
                reader.GetString(4),
                reader.GetString(5),
                DateTimeOffset.Parse(reader.GetString(6), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal)));
        }

        return entries;
    }
}

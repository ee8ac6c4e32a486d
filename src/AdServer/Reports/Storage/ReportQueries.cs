using System.Data;
using System.Data.Common;
using System.Globalization;

namespace AdServer.Reports.Storage;

/// <summary>
/// Reads a report database for the statistics, in SQL that SQLite and PostgreSQL share; each call
/// uses its own read connection, and a summary reads one snapshot.
/// </summary>
internal sealed class ReportQueries(IReportDatabase database, TimeProvider clock)
{
    public const int LatestCount = 50;

    /// <summary>The hours the dashboard's hourly chart covers: the last three days.</summary>
    public const int HourlyHours = 72;

    // The actions the delivery rates are made of (the rates chart colours its bars by them).
    internal const int Shown = 1;
    internal const int Clicked = 4;
    internal const int FailedToLoad = 5;
    internal const int Loaded = 6;

    public async Task<long> CountAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenReadConnectionAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reports;";
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }

    public async Task<ReportSummary> SummaryAsync(CancellationToken cancellationToken = default)
    {
        var now = clock.GetUtcNow();
        var from = new DateTimeOffset(now.Year, now.Month, now.Day, now.Hour, 0, 0, TimeSpan.Zero).AddHours(1 - HourlyHours);
        await using var connection = await database.OpenReadConnectionAsync(cancellationToken);
        // One read transaction: every figure comes from the same snapshot.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellationToken);

        var byApp = new List<ReportCount>();
        await ReadAsync(connection, transaction, "SELECT APP_ID, COUNT(*) FROM reports GROUP BY APP_ID ORDER BY APP_ID;", null,
            row => byApp.Add(new ReportCount(row.GetString(0), row.GetString(0), row.GetInt64(1))), cancellationToken);

        var cells = new List<(int Source, int Type, int Action, long Count)>();
        await ReadAsync(connection, transaction, "SELECT AD_SOURCE, AD_TYPE, AD_ACTION, COUNT(*) FROM reports GROUP BY AD_SOURCE, AD_TYPE, AD_ACTION;", null,
            row => cells.Add((row.GetInt32(0), row.GetInt32(1), row.GetInt32(2), row.GetInt64(3))), cancellationToken);

        var hourly = new long[10][];
        await ReadAsync(connection, transaction,
            $"SELECT {database.HourOfReceivedAt}, AD_ACTION, COUNT(*) FROM reports WHERE RECEIVED_AT >= @since GROUP BY 1, 2;",
            command => Parameter(command, "since", database.ReceivedAtValue(from)),
            row => AddHourly(hourly, from, row.GetString(0), row.GetInt32(1), row.GetInt64(2)), cancellationToken);

        var latest = new List<ReportEntry>();
        await ReadAsync(connection, transaction, $"SELECT {ReportSchema.Columns} FROM reports ORDER BY ID DESC LIMIT @limit;",
            command => Parameter(command, "limit", LatestCount),
            row => latest.Add(new ReportEntry(
                row.GetString(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3), row.GetString(4), row.GetString(5), ReceivedAt(row.GetValue(6)))),
            cancellationToken);
        await transaction.CommitAsync(cancellationToken);

        return new ReportSummary(
            byApp.Sum(c => c.Count),
            byApp,
            Totals(cells, c => c.Source, ReportNames.Source),
            Totals(cells, c => c.Type, ReportNames.Type),
            Totals(cells, c => c.Action, ReportNames.Action),
            latest,
            new HourlyReports(from, HourlyHours, Enumerable.Range(1, 9)
                .Select(action => new HourlySeries(action, ReportNames.Action(action), hourly[action] ?? new long[HourlyHours]))
                .ToList()),
            Rates(cells));
    }

    private static void AddHourly(long[][] hourly, DateTimeOffset from, string hour, int action, long count)
    {
        var start = DateTimeOffset.ParseExact(hour, "yyyy-MM-dd'T'HH", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
        var index = (int)(start - from).TotalHours;
        if (action is >= 1 and <= 9 && index is >= 0 and < HourlyHours)
        {
            (hourly[action] ??= new long[HourlyHours])[index] += count;
        }
    }

    private static List<ReportCount> Totals(
        List<(int Source, int Type, int Action, long Count)> cells, Func<(int Source, int Type, int Action, long Count), int> key, Func<long, string> nameOf) =>
        cells.GroupBy(key).OrderBy(g => g.Key)
            .Select(g => new ReportCount(g.Key.ToString(CultureInfo.InvariantCulture), nameOf(g.Key), g.Sum(c => c.Count)))
            .ToList();

    private static List<DeliveryRates> Rates(List<(int Source, int Type, int Action, long Count)> cells) =>
        cells.GroupBy(c => (c.Source, c.Type)).OrderBy(g => g.Key)
            .Select(g =>
            {
                long Of(int action) => g.Where(c => c.Action == action).Sum(c => c.Count);
                return new DeliveryRates(g.Key.Source, ReportNames.Source(g.Key.Source), g.Key.Type, ReportNames.Type(g.Key.Type),
                    Of(Loaded), Of(Shown), Of(Clicked), Of(FailedToLoad));
            })
            .ToList();

    // SQLite keeps times as round-trip text, PostgreSQL as timestamps.
    private static DateTimeOffset ReceivedAt(object value) => value switch
    {
        string text => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
        DateTime time => new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)),
        DateTimeOffset time => time,
        _ => throw new InvalidCastException($"RECEIVED_AT holds a {value.GetType().Name}"),
    };

    private static void Parameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    private static async Task ReadAsync(
        DbConnection connection, DbTransaction transaction, string sql, Action<DbCommand>? bind, Action<DbDataReader> read, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        bind?.Invoke(command);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            read(reader);
        }
    }
}

using System.Data;
using System.Data.Common;
using System.Globalization;

namespace AdServer.Reports.Storage;

/// <summary>
/// Reads a report database for the statistics, in SQL that SQLite and PostgreSQL share. Every figure
/// comes from the hourly counts (hours times groups, never the whole table of reports); only the
/// latest few reports are read from the rows. Each call uses its own read connection, and a summary
/// reads one snapshot.
/// </summary>
internal sealed class ReportQueries(IReportDatabase database, TimeProvider clock)
{
    public const int LatestCount = 50;

    /// <summary>Spans longer than this many hours are read from the daily counts, rounded out to whole days (UTC), and drawn per day.</summary>
    public const int LongestHourly = 7 * 24;

    // The actions the delivery rates are made of (the rates chart colours its bars by them).
    internal const int Shown = 1;
    internal const int Clicked = 4;
    internal const int FailedToLoad = 5;
    internal const int Loaded = 6;

    private const int ActionCount = 9;

    public TimeProvider Clock => clock;

    /// <summary>The rows in the reports table (it shrinks with the retention; the counts do not).</summary>
    public async Task<long> CountAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenReadConnectionAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reports;";
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }

    public async Task<ReportSummary> SummaryAsync(ReportFilter filter, Func<string, string> appName, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenReadConnectionAsync(cancellationToken);
        // One read transaction: every figure comes from the same snapshot.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellationToken);
        // A long span reads a thirtieth of the rows from the daily counts: hours times groups would be
        // a hundred thousand rows and more for a month.
        var bucketHours = filter.Hours > LongestHourly ? 24 : 1;
        if (bucketHours == 24)
        {
            filter = filter.WholeDays();
        }

        var (table, column) = bucketHours == 24 ? ("report_days", "DAY") : ("report_hours", "HOUR");
        var (where, bind) = Where(filter, column, bucketHours);

        var cells = new List<(string App, int Source, int Type, int Action, long Count)>();
        await ReadAsync(connection, transaction,
            $"SELECT APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, CAST(SUM(REPORTS) AS BIGINT) FROM {table} WHERE {where} GROUP BY APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION;",
            bind, row => cells.Add((row.GetString(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3), row.GetInt64(4))), cancellationToken);

        var buckets = (filter.Hours + bucketHours - 1) / bucketHours;
        var from = HourlyCount.HourOf(filter.From) / bucketHours;
        var hourly = new long[ActionCount + 1][];
        await ReadAsync(connection, transaction,
            $"SELECT {column}, AD_ACTION, CAST(SUM(REPORTS) AS BIGINT) FROM {table} WHERE {where} GROUP BY {column}, AD_ACTION;",
            bind, row =>
            {
                var (bucket, action) = ((int)(row.GetInt64(0) - from), row.GetInt32(1));
                if (action is >= 1 and <= ActionCount && bucket >= 0 && bucket < buckets)
                {
                    (hourly[action] ??= new long[buckets])[bucket] += row.GetInt64(2);
                }
            },
            cancellationToken);

        var total = cells.Sum(c => c.Count);
        var latest = total == 0 ? [] : await LatestAsync(connection, transaction, filter, cancellationToken);
        await transaction.CommitAsync(cancellationToken);

        return new ReportSummary(
            total,
            Totals(cells, c => c.App, StringComparer.Ordinal, app => app, appName),
            Totals(cells, c => c.Source, Comparer<int>.Default, s => s.ToString(CultureInfo.InvariantCulture), s => ReportNames.Source(s)),
            Totals(cells, c => c.Type, Comparer<int>.Default, t => t.ToString(CultureInfo.InvariantCulture), t => ReportNames.Type(t)),
            Totals(cells, c => c.Action, Comparer<int>.Default, a => a.ToString(CultureInfo.InvariantCulture), a => ReportNames.Action(a)),
            latest,
            new HourlyReports(filter.From, buckets, Enumerable.Range(1, ActionCount)
                .Select(action => new HourlySeries(action, ReportNames.Action(action), hourly[action] ?? new long[buckets]))
                .ToList(), bucketHours),
            cells.GroupBy(c => (c.Source, c.Type)).OrderBy(g => g.Key)
                .Select(g => new DeliveryRates(g.Key.Source, ReportNames.Source(g.Key.Source), g.Key.Type, ReportNames.Type(g.Key.Type),
                    Of(g, Loaded), Of(g, Shown), Of(g, Clicked), Of(g, FailedToLoad)))
                .Where(r => !r.IsEmpty).ToList(),
            cells.GroupBy(c => c.App).OrderBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => new AppRates(g.Key, appName(g.Key), Of(g, Loaded), Of(g, Shown), Of(g, Clicked), Of(g, FailedToLoad)))
                .Where(r => !r.IsEmpty).ToList(),
            filter);
    }

    /// <summary>
    /// Writes the counts of the filter as CSV, one line per hour, app, source, type and action with
    /// reports: the figures the dashboard adds up.
    /// </summary>
    public async Task ExportAsync(ReportFilter filter, Func<string, string> appName, TextWriter csv, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenReadConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellationToken);
        var (where, bind) = Where(filter, "HOUR", 1);
        await csv.WriteLineAsync("hour_utc,app_id,app_name,source,source_name,type,type_name,action,action_name,reports");
        await using var command = Command(connection, transaction,
            $"SELECT HOUR, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, CAST(SUM(REPORTS) AS BIGINT) FROM report_hours WHERE {where} " +
            "GROUP BY HOUR, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION ORDER BY HOUR, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION;");
        bind(command);
        await using var row = await command.ExecuteReaderAsync(cancellationToken);
        while (await row.ReadAsync(cancellationToken))
        {
            var (app, source, type, action) = (row.GetString(1), row.GetInt32(2), row.GetInt32(3), row.GetInt32(4));
            await csv.WriteLineAsync(string.Join(',',
                HourlyCount.StartOf(row.GetInt64(0)).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm'Z'", CultureInfo.InvariantCulture),
                CsvField(app), CsvField(appName(app)),
                source.ToString(CultureInfo.InvariantCulture), ReportNames.Source(source),
                type.ToString(CultureInfo.InvariantCulture), ReportNames.Type(type),
                action.ToString(CultureInfo.InvariantCulture), ReportNames.Action(action),
                row.GetInt64(5).ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// The least report ID at or after which every row was received at or after <paramref name="time"/>,
    /// found by bisecting the key (IDs follow the arrival times): a few key lookups, no scan.
    /// </summary>
    public static async Task<long> FirstIdAtOrAfterAsync(
        DbConnection connection, DbTransaction? transaction, DateTimeOffset time, CancellationToken cancellationToken)
    {
        // Two statements: SQLite reads MIN and MAX of the key from its ends only when each is asked alone.
        await using var first = Command(connection, transaction, "SELECT MIN(ID) FROM reports;");
        var lowest = await first.ExecuteScalarAsync(cancellationToken);
        if (lowest is null or DBNull)
        {
            return 0;
        }

        await using var last = Command(connection, transaction, "SELECT MAX(ID) FROM reports;");
        var low = Convert.ToInt64(lowest, CultureInfo.InvariantCulture);
        var high = Convert.ToInt64(await last.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture) + 1;

        await using var probe = Command(connection, transaction, "SELECT ID, RECEIVED_AT FROM reports WHERE ID >= @id ORDER BY ID LIMIT 1;");
        var id = probe.CreateParameter();
        id.ParameterName = "id";
        probe.Parameters.Add(id);
        while (low < high)
        {
            id.Value = low + ((high - low) / 2);
            await using var row = await probe.ExecuteReaderAsync(cancellationToken);
            if (!await row.ReadAsync(cancellationToken) || ReceivedAt(row.GetValue(1)) >= time)
            {
                high = (long)id.Value;
            }
            else
            {
                low = row.GetInt64(0) + 1;
            }
        }

        return low;
    }

    internal static void Parameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    // The latest reports of the filter, read backwards from the key of the span's end down to its start.
    private async Task<List<ReportEntry>> LatestAsync(DbConnection connection, DbTransaction transaction, ReportFilter filter, CancellationToken cancellationToken)
    {
        var low = await FirstIdAtOrAfterAsync(connection, transaction, filter.From, cancellationToken);
        var high = filter.To > clock.GetUtcNow() ? long.MaxValue : await FirstIdAtOrAfterAsync(connection, transaction, filter.To, cancellationToken);
        var sql = $"SELECT {ReportSchema.Columns} FROM reports WHERE ID >= @low AND ID < @high AND RECEIVED_AT >= @from AND RECEIVED_AT < @to";
        if (filter.AppId is not null) sql += " AND APP_ID = @app";
        if (filter.Source is not null) sql += " AND AD_SOURCE = @source";
        if (filter.Type is not null) sql += " AND AD_TYPE = @type";
        await using var command = Command(connection, transaction, sql + " ORDER BY ID DESC LIMIT @limit;");
        Parameter(command, "low", low);
        Parameter(command, "high", high);
        Parameter(command, "from", database.ReceivedAtValue(filter.From));
        Parameter(command, "to", database.ReceivedAtValue(filter.To));
        if (filter.AppId is { } app) Parameter(command, "app", app);
        if (filter.Source is { } source) Parameter(command, "source", source);
        if (filter.Type is { } type) Parameter(command, "type", type);
        Parameter(command, "limit", LatestCount);
        var latest = new List<ReportEntry>();
        await using var row = await command.ExecuteReaderAsync(cancellationToken);
        while (await row.ReadAsync(cancellationToken))
        {
            latest.Add(new ReportEntry(row.GetString(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3), row.GetString(4), row.GetString(5), ReceivedAt(row.GetValue(6))));
        }

        return latest;
    }

    // The filter over the hourly (unit 1, column HOUR) or daily (unit 24, column DAY) counts.
    private static (string Where, Action<DbCommand> Bind) Where(ReportFilter filter, string column, int unit)
    {
        var where = $"{column} >= @from AND {column} < @to";
        if (filter.AppId is not null) where += " AND APP_ID = @app";
        if (filter.Source is not null) where += " AND AD_SOURCE = @source";
        if (filter.Type is not null) where += " AND AD_TYPE = @type";
        void Bind(DbCommand command)
        {
            Parameter(command, "from", HourlyCount.HourOf(filter.From) / unit);
            Parameter(command, "to", HourlyCount.HourOf(filter.To) / unit);
            if (filter.AppId is { } app) Parameter(command, "app", app);
            if (filter.Source is { } source) Parameter(command, "source", source);
            if (filter.Type is { } type) Parameter(command, "type", type);
        }

        return (where, Bind);
    }

    private static long Of(IEnumerable<(string App, int Source, int Type, int Action, long Count)> cells, int action) =>
        cells.Where(c => c.Action == action).Sum(c => c.Count);

    private static List<ReportCount> Totals<TKey>(
        List<(string App, int Source, int Type, int Action, long Count)> cells, Func<(string App, int Source, int Type, int Action, long Count), TKey> key,
        IComparer<TKey> order, Func<TKey, string> text, Func<TKey, string> nameOf) =>
        cells.GroupBy(key).OrderBy(g => g.Key, order)
            .Select(g => new ReportCount(text(g.Key), nameOf(g.Key), g.Sum(c => c.Count)))
            .ToList();

    // A text from a report (an app id, a catalogue name) quoted when it holds what CSV reads as structure;
    // a leading =, +, - or @ is quoted too, so a spreadsheet takes it for text, not a formula.
    private static string CsvField(string text)
    {
        var formula = text.Length > 0 && "=+-@".Contains(text[0], StringComparison.Ordinal);
        if (!formula && text.AsSpan().IndexOfAny(",\"\r\n") < 0)
        {
            return text;
        }

        return "\"" + (formula ? "'" : "") + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    // SQLite keeps times as round-trip text, PostgreSQL as timestamps.
    private static DateTimeOffset ReceivedAt(object value) => value switch
    {
        string text => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
        DateTime time => new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)),
        DateTimeOffset time => time,
        _ => throw new InvalidCastException($"RECEIVED_AT holds a {value.GetType().Name}"),
    };

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static async Task ReadAsync(
        DbConnection connection, DbTransaction transaction, string sql, Action<DbCommand> bind, Action<DbDataReader> read, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql);
        bind(command);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            read(reader);
        }
    }
}

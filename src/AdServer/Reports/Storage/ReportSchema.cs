namespace AdServer.Reports.Storage;

/// <summary>
/// The tables, the same in every database but for the types of the report's key and time: "reports",
/// one row per report, and "report_hours" and "report_days", the reports counted per hour (and per
/// day), app, source, type and action, kept in the same commit as the rows, which the dashboard reads
/// instead of the reports.
/// </summary>
internal static class ReportSchema
{
    /// <summary>The columns a report fills, in insert order.</summary>
    public const string Columns = "APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT";

    /// <summary>The columns of an hourly count, in insert order: HOUR is the hour's number since 1970 (UTC).</summary>
    public const string HourColumns = "HOUR, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, SHARD, REPORTS";

    /// <summary>What makes an hourly count's row; SHARD lets concurrent commits add to rows of their own.</summary>
    public const string HourKey = "HOUR, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, SHARD";

    /// <summary>Adds the inserted counts to the rows already there.</summary>
    public const string AddToHours = $"ON CONFLICT ({HourKey}) DO UPDATE SET REPORTS = report_hours.REPORTS + excluded.REPORTS";

    /// <summary>The columns of a daily count: DAY is the day's number since 1970 (UTC).</summary>
    public const string DayColumns = "DAY, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, SHARD, REPORTS";

    public const string DayKey = "DAY, APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, SHARD";

    public const string AddToDays = $"ON CONFLICT ({DayKey}) DO UPDATE SET REPORTS = report_days.REPORTS + excluded.REPORTS";

    /// <summary>
    /// Creates the reports table when missing. It has no index but its key: an index on the time
    /// would have every commit write a second page (it cost a quarter of the posts a second).
    /// </summary>
    public static string Create(string idColumn, string timeType) => $"""
        CREATE TABLE IF NOT EXISTS reports (
            ID {idColumn},
            APP_ID TEXT NOT NULL,
            AD_SOURCE INTEGER NOT NULL,
            AD_TYPE INTEGER NOT NULL,
            AD_ACTION INTEGER NOT NULL,
            AD_ID TEXT NOT NULL,
            AD_MESSAGE TEXT NOT NULL,
            RECEIVED_AT {timeType} NOT NULL
        );
        """;

    /// <summary>
    /// Creates the hourly and daily counts and the upgrade's progress: "report_hours_fill" holds the last report
    /// ID the counts must be filled up to from rows stored before they existed, and how far that has got.
    /// </summary>
    public static string CreateHours(string tableOptions) => $"""
        CREATE TABLE report_hours (
            HOUR BIGINT NOT NULL,
            APP_ID TEXT NOT NULL,
            AD_SOURCE INTEGER NOT NULL,
            AD_TYPE INTEGER NOT NULL,
            AD_ACTION INTEGER NOT NULL,
            SHARD INTEGER NOT NULL,
            REPORTS BIGINT NOT NULL,
            PRIMARY KEY ({HourKey})
        ){tableOptions};
        CREATE TABLE report_days (
            DAY BIGINT NOT NULL,
            APP_ID TEXT NOT NULL,
            AD_SOURCE INTEGER NOT NULL,
            AD_TYPE INTEGER NOT NULL,
            AD_ACTION INTEGER NOT NULL,
            SHARD INTEGER NOT NULL,
            REPORTS BIGINT NOT NULL,
            PRIMARY KEY ({DayKey})
        ){tableOptions};
        CREATE TABLE report_hours_fill (
            ONLY_ROW INTEGER PRIMARY KEY CHECK (ONLY_ROW = 1),
            DONE_ID BIGINT NOT NULL,
            LAST_ID BIGINT NOT NULL
        );
        INSERT INTO report_hours_fill (ONLY_ROW, DONE_ID, LAST_ID) SELECT 1, 0, COALESCE(MAX(ID), 0) FROM reports;
        """;
}

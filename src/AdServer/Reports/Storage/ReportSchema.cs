namespace AdServer.Reports.Storage;

/// <summary>The one "reports" table, the same in every database but for the types of its key and time.</summary>
internal static class ReportSchema
{
    /// <summary>The columns a report fills, in insert order.</summary>
    public const string Columns = "APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT";

    /// <summary>
    /// Creates the table when missing. It has no index but its key: the dashboard counts over the
    /// whole table anyway, and an index on the time would have every commit write a second page
    /// (it cost a quarter of the posts a second).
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
}

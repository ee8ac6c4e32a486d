namespace AdServer.Tests.Support;

/// <summary>
/// A database of the format before the hourly counts: the reports table alone, filled by SQL with
/// rows spread evenly from a start over a span (IDs following the times), of every app, source,
/// type and action.
/// </summary>
public static class OldFormatReports
{
    public static string Sql(StoreKind store, int rows, DateTimeOffset start, TimeSpan span)
    {
        var from = start.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var seconds = (long)span.TotalSeconds;
        return store == StoreKind.Sqlite
            ? $"""
                CREATE TABLE reports (ID INTEGER PRIMARY KEY, APP_ID TEXT NOT NULL, AD_SOURCE INTEGER NOT NULL, AD_TYPE INTEGER NOT NULL,
                    AD_ACTION INTEGER NOT NULL, AD_ID TEXT NOT NULL, AD_MESSAGE TEXT NOT NULL, RECEIVED_AT TEXT NOT NULL);
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {rows})
                INSERT INTO reports (APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT)
                SELECT '10' || (1 + i % 3), (i % 4) - 1, i % 3, 1 + (i % 9), 'old-' || i, '',
                    strftime('%Y-%m-%dT%H:%M:%S.0000000Z', '{from}', '+' || (i * {seconds} / {rows}) || ' seconds')
                FROM n;
                """
            : $"""
                CREATE TABLE reports (ID BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, APP_ID TEXT NOT NULL, AD_SOURCE INTEGER NOT NULL,
                    AD_TYPE INTEGER NOT NULL, AD_ACTION INTEGER NOT NULL, AD_ID TEXT NOT NULL, AD_MESSAGE TEXT NOT NULL, RECEIVED_AT TIMESTAMPTZ NOT NULL);
                INSERT INTO reports (APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT)
                SELECT '10' || (1 + i % 3), (i % 4) - 1, i % 3, 1 + (i % 9), 'old-' || i, '',
                    timestamptz '{from}+00' + make_interval(secs => i::bigint * {seconds} / {rows})
                FROM generate_series(1, {rows}) AS i;
                """;
    }
}

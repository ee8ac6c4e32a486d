using AdServer.Reports.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace AdServer.Reports.Sqlite;

/// <summary>
/// The writer's own connection and its prepared statements; one transaction per batch, holding its
/// rows and the additions to their hourly counts. The rows are bound and stepped through SQLite's own
/// interface, under Microsoft.Data.Sqlite, whose per-execution reader and parameter conversions cost
/// more than the insert itself.
/// </summary>
internal sealed class SqliteReportInserter : IReportInserter
{
    private readonly SqliteConnection connection;
    private readonly sqlite3_stmt begin;
    private readonly sqlite3_stmt commit;
    private readonly sqlite3_stmt rollback;
    private readonly sqlite3_stmt insert;
    private readonly sqlite3_stmt count;
    private readonly sqlite3_stmt countDay;

    public SqliteReportInserter(SqliteConnection connection)
    {
        this.connection = connection;
        // Microsoft.Data.Sqlite retries a busy database in its own commands only; these wait in SQLite
        // itself while another connection (a second server on the same file, the upgrade's fill)
        // holds the write lock.
        Check(raw.sqlite3_busy_timeout(Database, 30_000));
        begin = Prepare("BEGIN IMMEDIATE;");
        commit = Prepare("COMMIT;");
        rollback = Prepare("ROLLBACK;");
        insert = Prepare($"INSERT INTO reports ({ReportSchema.Columns}) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7);");
        count = Prepare($"INSERT INTO report_hours ({ReportSchema.HourColumns}) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7) {ReportSchema.AddToHours};");
        countDay = Prepare($"INSERT INTO report_days ({ReportSchema.DayColumns}) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7) {ReportSchema.AddToDays};");
    }

    private sqlite3 Database => connection.Handle!;

    public Task InsertAsync(IReadOnlyList<PendingReport> batch, int lane)
    {
        // SQLite has no asynchronous I/O: the work runs on the writer's own loop, never on a request's thread.
        Step(begin);
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var report = batch[i].Report;
                raw.sqlite3_bind_text(insert, 1, report.AppId);
                raw.sqlite3_bind_int(insert, 2, report.AdSource);
                raw.sqlite3_bind_int(insert, 3, report.AdType);
                raw.sqlite3_bind_int(insert, 4, report.AdAction);
                raw.sqlite3_bind_text(insert, 5, report.AdId);
                raw.sqlite3_bind_text(insert, 6, report.AdMessage);
                raw.sqlite3_bind_text(insert, 7, SqliteReportDatabase.TextOf(report.ReceivedAt));
                Step(insert);
            }

            var hours = HourlyCount.CountsOf(batch);
            Add(count, hours, lane);
            Add(countDay, HourlyCount.DaysOf(hours), lane);

            Step(commit);
        }
        catch
        {
            // A failed statement may already have ended the transaction.
            if (raw.sqlite3_get_autocommit(Database) == 0)
            {
                raw.sqlite3_step(rollback);
                raw.sqlite3_reset(rollback);
            }

            throw;
        }

        return Task.CompletedTask;
    }

    private void Add(sqlite3_stmt statement, List<KeyValuePair<HourlyCount, long>> counts, int lane)
    {
        foreach (var (key, reports) in counts)
        {
            raw.sqlite3_bind_int64(statement, 1, key.Hour);
            raw.sqlite3_bind_text(statement, 2, key.AppId);
            raw.sqlite3_bind_int(statement, 3, key.Source);
            raw.sqlite3_bind_int(statement, 4, key.Type);
            raw.sqlite3_bind_int(statement, 5, key.Action);
            raw.sqlite3_bind_int(statement, 6, lane);
            raw.sqlite3_bind_int64(statement, 7, reports);
            Step(statement);
        }
    }

    /// <summary>A constraint (a trigger's refusal), a value too big or of the wrong type: the row, not the file.</summary>
    public bool IsRowFault(Exception failure) =>
        failure is SqliteException { SqliteErrorCode: var code } && (code & 0xff) is raw.SQLITE_CONSTRAINT or raw.SQLITE_TOOBIG or raw.SQLITE_MISMATCH;

    public ValueTask DisposeAsync()
    {
        foreach (var statement in new[] { begin, commit, rollback, insert, count, countDay })
        {
            statement.Dispose();
        }

        connection.Dispose();
        return ValueTask.CompletedTask;
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(Database, sql, out var statement));
        return statement;
    }

    private void Step(sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            Check(result);
        }
    }

    private void Check(int result)
    {
        if (result != raw.SQLITE_OK && result != raw.SQLITE_DONE)
        {
            throw new SqliteException(raw.sqlite3_errmsg(Database).utf8_to_string(), result);
        }
    }
}

using AdServer.Reports.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace AdServer.Reports.Sqlite;

/// <summary>
/// The writer's own connection and its prepared statements; one transaction per batch. The rows
/// are bound and stepped through SQLite's own interface, under Microsoft.Data.Sqlite, whose
/// per-execution reader and parameter conversions cost more than the insert itself.
/// </summary>
internal sealed class SqliteReportInserter : IReportInserter
{
    private readonly SqliteConnection connection;
    private readonly sqlite3_stmt begin;
    private readonly sqlite3_stmt commit;
    private readonly sqlite3_stmt rollback;
    private readonly sqlite3_stmt insert;

    public SqliteReportInserter(SqliteConnection connection)
    {
        this.connection = connection;
        // Microsoft.Data.Sqlite retries a busy database in its own commands only; these wait in SQLite
        // itself while another process (a second server on the same file) holds the write lock.
        Check(raw.sqlite3_busy_timeout(Database, 30_000));
        begin = Prepare("BEGIN IMMEDIATE;");
        commit = Prepare("COMMIT;");
        rollback = Prepare("ROLLBACK;");
        insert = Prepare($"INSERT INTO reports ({ReportSchema.Columns}) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7);");
    }

    private sqlite3 Database => connection.Handle!;

    public Task InsertAsync(IReadOnlyList<PendingReport> batch)
    {
        // SQLite has no asynchronous I/O: the work runs on the writer's own loop, never on a request's thread.
        Step(begin);
        try
        {
            foreach (var pending in batch)
            {
                var report = pending.Report;
                raw.sqlite3_bind_text(insert, 1, report.AppId);
                raw.sqlite3_bind_int(insert, 2, report.AdSource);
                raw.sqlite3_bind_int(insert, 3, report.AdType);
                raw.sqlite3_bind_int(insert, 4, report.AdAction);
                raw.sqlite3_bind_text(insert, 5, report.AdId);
                raw.sqlite3_bind_text(insert, 6, report.AdMessage);
                raw.sqlite3_bind_text(insert, 7, SqliteReportDatabase.TextOf(report.ReceivedAt));
                Step(insert);
            }

            Step(commit);
        }
        catch
        {
            // A failed statement may already have ended the transaction.
            if (raw.sqlite3_get_autocommit(Database) == 0)
            {
                Step(rollback);
            }

            throw;
        }

        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        foreach (var statement in new[] { begin, commit, rollback, insert })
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

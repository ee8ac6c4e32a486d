using AdServer.Reports.Storage;
using Microsoft.Data.Sqlite;

namespace AdServer.Reports.Sqlite;

/// <summary>The writer's own connection and prepared insert; one transaction per batch.</summary>
internal sealed class SqliteReportInserter : IReportInserter
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand begin;
    private readonly SqliteCommand commit;
    private readonly SqliteCommand rollback;
    private readonly SqliteCommand insert;
    private readonly SqliteParameter app;
    private readonly SqliteParameter source;
    private readonly SqliteParameter type;
    private readonly SqliteParameter action;
    private readonly SqliteParameter id;
    private readonly SqliteParameter message;
    private readonly SqliteParameter at;

    public SqliteReportInserter(SqliteConnection connection)
    {
        this.connection = connection;
        // The transaction's own statements are prepared once, like the insert, not at every batch.
        begin = Prepared(connection, "BEGIN IMMEDIATE;");
        commit = Prepared(connection, "COMMIT;");
        rollback = Prepared(connection, "ROLLBACK;");
        insert = connection.CreateCommand();
        insert.CommandText = $"INSERT INTO reports ({ReportSchema.Columns}) VALUES ($app, $source, $type, $action, $id, $message, $at);";
        app = insert.Parameters.Add("$app", SqliteType.Text);
        source = insert.Parameters.Add("$source", SqliteType.Integer);
        type = insert.Parameters.Add("$type", SqliteType.Integer);
        action = insert.Parameters.Add("$action", SqliteType.Integer);
        id = insert.Parameters.Add("$id", SqliteType.Text);
        message = insert.Parameters.Add("$message", SqliteType.Text);
        at = insert.Parameters.Add("$at", SqliteType.Text);
    }

    public Task InsertAsync(IReadOnlyList<PendingReport> batch)
    {
        // SQLite has no asynchronous I/O: the work runs on the writer's own loop, never on a request's thread.
        begin.ExecuteNonQuery();
        try
        {
            Insert(batch);
            commit.ExecuteNonQuery();
        }
        catch
        {
            // A failed statement may already have ended the transaction.
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
            {
                rollback.ExecuteNonQuery();
            }

            throw;
        }

        return Task.CompletedTask;
    }

    private void Insert(IReadOnlyList<PendingReport> batch)
    {
        foreach (var pending in batch)
        {
            var report = pending.Report;
            app.Value = report.AppId;
            source.Value = report.AdSource;
            type.Value = report.AdType;
            action.Value = report.AdAction;
            id.Value = report.AdId;
            message.Value = report.AdMessage;
            at.Value = SqliteReportDatabase.TextOf(report.ReceivedAt);
            insert.ExecuteNonQuery();
        }
    }

    private static SqliteCommand Prepared(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    public ValueTask DisposeAsync()
    {
        foreach (var command in new[] { begin, commit, rollback, insert })
        {
            command.Dispose();
        }

        connection.Dispose();
        return ValueTask.CompletedTask;
    }
}

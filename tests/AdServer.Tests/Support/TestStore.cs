namespace AdServer.Tests.Support;

/// <summary>
/// A report store of a test's own, empty at the start: a SQLite file in a temporary folder or a
/// fresh schema in the PostgreSQL test database. Its rows are read straight from the database.
/// </summary>
public abstract class TestStore : IDisposable
{
    /// <summary>The value the server's --db (DatabasePath) takes.</summary>
    public abstract string Location { get; }

    public static TestStore Create(StoreKind kind) => kind switch
    {
        StoreKind.Sqlite => new SqliteTestStore(),
        StoreKind.Postgres => new PostgresTestStore(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public abstract List<ReportRow> ReadRows();

    public long CountRows() => ReadRows().Count;

    /// <summary>Makes the database refuse, from outside the server, every insert of a report with this AD_ID.</summary>
    public abstract void RefuseInsertsOf(string adId);

    /// <summary>Runs SQL on the database from outside the server, e.g. to make a database of an older format.</summary>
    public abstract void Execute(string sql);

    /// <summary>Reads one whole number with SQL from outside the server.</summary>
    public abstract long Scalar(string sql);

    public abstract void Dispose();
}

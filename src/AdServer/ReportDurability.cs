namespace AdServer;

/// <summary>What an answered report survives: the choice between a flush to the disk per commit and more posts a second.</summary>
public enum ReportDurability
{
    /// <summary>
    /// A report is answered once its commit is on the disk: it survives a crash of the server, of
    /// the database and of the machine, and a power cut (SQLite's synchronous=FULL; PostgreSQL's
    /// synchronous_commit as the database sets it, on by default).
    /// </summary>
    Durable,

    /// <summary>
    /// A report is answered once its commit is handed to the operating system (SQLite's
    /// synchronous=NORMAL) or to PostgreSQL (synchronous_commit=off): it survives a kill of the server
    /// process, but a power cut or a crash of the system (or of PostgreSQL) may lose the last
    /// commits. The database file stays sound either way.
    /// </summary>
    Fast,
}

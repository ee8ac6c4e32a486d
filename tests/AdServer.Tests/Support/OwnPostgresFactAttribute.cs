namespace AdServer.Tests.Support;

/// <summary>
/// A test that runs a PostgreSQL cluster of its own: skipped, with the reason, where PostgreSQL's
/// programs are not installed, unless INVADERS_REQUIRE_POSTGRES=1, in which case it runs and fails.
/// </summary>
public sealed class OwnPostgresFactAttribute : FactAttribute
{
    public const string MissingReason = "PostgreSQL's initdb and pg_ctl are not installed under /usr/lib/postgresql.";

    public override string? Skip
    {
        get => base.Skip ?? (PostgresEnvironment.Required || OwnPostgresCluster.Programs is not null ? null : MissingReason);
        set => base.Skip = value;
    }
}

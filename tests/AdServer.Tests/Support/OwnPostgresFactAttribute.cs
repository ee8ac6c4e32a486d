namespace AdServer.Tests.Support;

/// <summary>A test that needs a PostgreSQL cluster of its own (<see cref="OwnPostgresCluster"/>): skipped with the reason where none can be made, unless CI requires PostgreSQL.</summary>
public sealed class OwnPostgresFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (PostgresEnvironment.Required ? null : OwnPostgresCluster.MissingReason());
        set => base.Skip = value;
    }
}

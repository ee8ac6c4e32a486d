namespace AdServer.Tests.Support;

/// <summary>A test of PostgreSQL alone, skipped or failed as <see cref="PostgresDataAttribute"/> says.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (PostgresEnvironment.Required ? null : PostgresEnvironment.MissingReason());
        set => base.Skip = value;
    }
}

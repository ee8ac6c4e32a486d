using System.Reflection;
using Xunit.Sdk;

namespace AdServer.Tests.Support;

/// <summary>
/// The PostgreSQL row of a store theory: skipped, with the reason, when no PostgreSQL server is
/// set up, unless INVADERS_REQUIRE_POSTGRES=1, in which case it runs and fails with that reason.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresDataAttribute : DataAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (PostgresEnvironment.Required ? null : PostgresEnvironment.MissingReason());
        set => base.Skip = value;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres]];
}

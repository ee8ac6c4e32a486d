namespace AdServer.Tests.Support;

/// <summary>
/// The PostgreSQL server the store tests may use: INVADERS_TEST_POSTGRES holds a connection string
/// of a database they may create schemas in. Without it they are skipped with the reason, unless
/// INVADERS_REQUIRE_POSTGRES=1 (set by CI), in which case they run and fail with that reason.
/// </summary>
public static class PostgresEnvironment
{
    public const string ConnectionVariable = "INVADERS_TEST_POSTGRES";
    public const string RequireVariable = "INVADERS_REQUIRE_POSTGRES";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static string? ConnectionString =>
        Environment.GetEnvironmentVariable(ConnectionVariable) is { Length: > 0 } text ? text : null;

    /// <summary>Why PostgreSQL tests cannot run, or null when they can.</summary>
    public static string? MissingReason() => ConnectionString is null
        ? $"No PostgreSQL server: {ConnectionVariable} is not set (e.g. \"Host=127.0.0.1;Port=5432;Username=postgres;Database=postgres\")."
        : null;

    public static string RequiredConnectionString =>
        ConnectionString ?? throw new InvalidOperationException(MissingReason());
}

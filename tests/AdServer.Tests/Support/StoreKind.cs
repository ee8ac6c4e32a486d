namespace AdServer.Tests.Support;

/// <summary>The two report stores the server can write to.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

using AdServer.Reports.Postgres;
using AdServer.Tests.Support;
using Npgsql;

namespace AdServer.Tests;

/// <summary>What --db names: a PostgreSQL connection string or address, or else a SQLite file; passwords never shown.</summary>
public sealed class ReportStoreLocationTests
{
    public static TheoryData<string, string?, int, string?, string?, string?> Locations => new()
    {
        // --db value, then for PostgreSQL: host, port, database, user, password (host null: a SQLite file)
        { "Host=db.example;Port=5433;Database=ads;Username=studio;Password=secret", "db.example", 5433, "ads", "studio", "secret" },
        { "Username=studio;host=db.example;Database=ads", "db.example", 5432, "ads", "studio", null },
        { "postgresql://studio:s%40cret@127.0.0.1:5433/ads", "127.0.0.1", 5433, "ads", "studio", "s@cret" },
        { "postgres://db.example/ads?search_path=games", "db.example", 5432, "ads", null, null },
        { "reports.db", null, 0, null, null, null },
        { "/var/lib/ads/reports.db", null, 0, null, null, null },
        { "data/a=b;c.db", null, 0, null, null, null },
        { @"C:\Ads\reports.db", null, 0, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void A_connection_string_or_address_selects_PostgreSQL_and_anything_else_is_a_file(
        string location, string? host, int port, string? database, string? user, string? password)
    {
        var isPostgres = PostgresConnectionString.TryParse(location, out var builder);
        Assert.Equal(host is not null, isPostgres);
        if (!isPostgres)
        {
            return;
        }

        Assert.Equal((host, port, database, user, password), (builder.Host, builder.Port, builder.Database, builder.Username, builder.Password));
        if (password is not null)
        {
            Assert.DoesNotContain(password, PostgresConnectionString.Redacted(builder), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("Host=db.example;Database=ads;Colour=blue")]
    [InlineData("Username=ads; host=db.example;Port=many")]
    [InlineData("postgresql://db.example/ads?colour=blue")]
    [InlineData("postgresql://[db.example/ads")]
    public void A_faulty_connection_string_is_refused_rather_than_taken_for_a_file_name(string location)
    {
        Assert.ThrowsAny<FormatException>(() => PostgresConnectionString.TryParse(location, out _));
    }

    [PostgresFact]
    public async Task The_server_shows_its_PostgreSQL_store_without_the_password()
    {
        using var store = new PostgresTestStore();
        var location = new NpgsqlConnectionStringBuilder(store.Location) { Password = "hunter2-not-shown" }.ConnectionString;
        await using var server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = location });
        Assert.DoesNotContain("hunter2", server.DatabasePath, StringComparison.Ordinal);
        Assert.Contains("Host=", server.DatabasePath, StringComparison.Ordinal);
    }
}

/*
 * Gives a test a report store inside a shared PostgreSQL database by creating a randomly named
 * schema and setting it as the search path of Location. Reads, the refusing trigger and raw SQL
 * connect through Location, so the unqualified table name reports resolves to that schema, while
 * creating and dropping the schema go through the admin connection string. Nothing here creates
 * the reports table, so it must exist before ReadRows or RefuseInsertsOf is called.
 */
using Npgsql;

namespace AdServer.Tests.Support;

/// <summary>A schema of its own in the PostgreSQL test database, dropped with everything in it on dispose.</summary>
public sealed class PostgresTestStore : TestStore
{
    private readonly string schema = "adserver_test_" + Guid.NewGuid().ToString("N");
    private readonly string admin = PostgresEnvironment.RequiredConnectionString;

    public PostgresTestStore()
    {
        Run(admin, $"CREATE SCHEMA {schema};");
        Location = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
    }

    public override string Location { get; }

    public override List<ReportRow> ReadRows()
    {
        using var connection = new NpgsqlConnection(Location);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT FROM reports ORDER BY ID;", connection);
        using var reader = command.ExecuteReader();
        var rows = new List<ReportRow>();
        while (reader.Read())
        {
            rows.Add(new ReportRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetString(4), reader.GetString(5),
                reader.GetFieldValue<DateTimeOffset>(6)));
        }

        return rows;
    }

    /// <summary>
    /// The trigger raises before the marked row goes in, which fails the whole INSERT statement,
    /// including its other rows. A second call on the same store fails, because the function name
    /// is already taken in the schema.
    /// </summary>
    public override void RefuseInsertsOf(string adId) => Run(Location, $"""
        CREATE FUNCTION refuse_marked() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            IF NEW.AD_ID = '{adId}' THEN RAISE EXCEPTION 'refused by the test'; END IF;
            RETURN NEW;
        END $$;
        CREATE TRIGGER refuse_marked BEFORE INSERT ON reports FOR EACH ROW EXECUTE FUNCTION refuse_marked();
        """);

    public override void Execute(string sql) => Run(Location, sql);

    public override long Scalar(string sql)
    {
        using var connection = new NpgsqlConnection(Location);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Dispose()
    {
        // Each store has its own connection string and hence its own pool, whose idle connections
        // would otherwise stay open on the server. The call clears the pools of the whole process.
        NpgsqlConnection.ClearAllPools();
        Run(admin, $"DROP SCHEMA IF EXISTS {schema} CASCADE;");
    }

    private static void Run(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}

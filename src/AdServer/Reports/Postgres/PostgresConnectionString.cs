using System.Text.RegularExpressions;
using Npgsql;

namespace AdServer.Reports.Postgres;

/// <summary>
/// Tells a PostgreSQL connection string from a SQLite file path: a "postgresql://" or "postgres://"
/// address, or "key=value;..." pairs that name a Host. Anything else is a file path.
/// </summary>
internal static partial class PostgresConnectionString
{
    /// <summary>Reads <paramref name="text"/> as PostgreSQL's when it is meant so.</summary>
    /// <exception cref="FormatException">It names a Host but is not a valid connection string.</exception>
    public static bool TryParse(string text, out NpgsqlConnectionStringBuilder builder)
    {
        builder = new NpgsqlConnectionStringBuilder();
        var isAddress = text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase);
        if (!isAddress && !HostKey().IsMatch(text))
        {
            return false;
        }

        try
        {
            builder = isAddress ? FromAddress(new Uri(text)) : new NpgsqlConnectionStringBuilder(text);
        }
        catch (ArgumentException e)
        {
            // Meant for PostgreSQL, so it must not quietly become a file of that name.
            throw new FormatException($"not a valid PostgreSQL connection string: {e.Message}", e);
        }

        return true;
    }

    /// <summary>The connection string without its password, for logs and the console.</summary>
    public static string Redacted(NpgsqlConnectionStringBuilder builder)
    {
        var copy = new NpgsqlConnectionStringBuilder(builder.ConnectionString);
        if (!string.IsNullOrEmpty(copy.Password))
        {
            copy.Password = "***";
        }

        return copy.ConnectionString;
    }

    // postgresql://user:password@host:port/database?keyword=value&...
    private static NpgsqlConnectionStringBuilder FromAddress(Uri address)
    {
        var builder = new NpgsqlConnectionStringBuilder { Host = address.Host };
        if (address.Port > 0)
        {
            builder.Port = address.Port;
        }

        if (address.UserInfo.Length > 0)
        {
            var colon = address.UserInfo.IndexOf(':', StringComparison.Ordinal);
            builder.Username = Uri.UnescapeDataString(colon < 0 ? address.UserInfo : address.UserInfo[..colon]);
            if (colon >= 0)
            {
                builder.Password = Uri.UnescapeDataString(address.UserInfo[(colon + 1)..]);
            }
        }

        var database = Uri.UnescapeDataString(address.AbsolutePath.TrimStart('/'));
        if (database.Length > 0)
        {
            builder.Database = database;
        }

        foreach (var pair in address.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]).Replace('_', ' ');
            builder[key] = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
        }

        return builder;
    }

    // "Host=..." (or its alias "Server=...") as one of the pairs.
    [GeneratedRegex(@"(^|;)\s*(host|server)\s*=", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex HostKey();
}

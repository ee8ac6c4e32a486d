using System.Security.Cryptography;
using System.Text;

namespace AdServer.Hosting.DashboardAccess;

/// <summary>
/// The studio's credential for the dashboard and the metrics: a token (sent as "Authorization:
/// Bearer TOKEN", or as the password of HTTP Basic with any user name, which a browser can do), or
/// a user name and password (HTTP Basic). Only SHA-256 hashes are kept, compared in constant time;
/// nothing of the secret is ever printed.
/// </summary>
public sealed class DashboardCredential
{
    private readonly byte[]? userHash;
    private readonly byte[] secretHash;

    private DashboardCredential(string? user, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        User = user;
        userHash = user is null ? null : Hash(user);
        secretHash = Hash(secret);
    }

    /// <summary>The user name of a user-and-password credential; null for a token.</summary>
    public string? User { get; }

    /// <summary>A bearer token.</summary>
    public static DashboardCredential Token(string token) => new(null, token);

    /// <summary>A user name and password for HTTP Basic.</summary>
    public static DashboardCredential UserAndPassword(string user, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(user);
        if (user.Contains(':', StringComparison.Ordinal))
        {
            throw new ArgumentException("a user name for HTTP Basic cannot hold \":\"", nameof(user));
        }

        return new DashboardCredential(user, password);
    }

    /// <summary>The "WWW-Authenticate" challenges of a refusal.</summary>
    internal string[] Challenges => User is null
        ? ["Bearer realm=\"ad server dashboard\"", "Basic realm=\"ad server dashboard\", charset=\"UTF-8\""]
        : ["Basic realm=\"ad server dashboard\", charset=\"UTF-8\""];

    /// <summary>Whether an "Authorization" header value carries this credential.</summary>
    internal bool Accepts(string? authorization)
    {
        if (authorization is null)
        {
            return false;
        }

        if (userHash is null && authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            return CryptographicOperations.FixedTimeEquals(Hash(authorization["Bearer ".Length..].Trim()), secretHash);
        }

        if (!authorization.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase) || !TryDecodeBasic(authorization["Basic ".Length..].Trim(), out var user, out var password))
        {
            return false;
        }

        // Both halves are compared whatever the first gave, so the time tells nothing of which was wrong.
        var userMatches = userHash is null || CryptographicOperations.FixedTimeEquals(Hash(user), userHash);
        var secretMatches = CryptographicOperations.FixedTimeEquals(Hash(password), secretHash);
        return userMatches & secretMatches;
    }

    /// <summary>Says what kind of credential it is, never the secret.</summary>
    public override string ToString() => User is null ? "a bearer token" : $"user \"{User}\" with a password";

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    private static bool TryDecodeBasic(string encoded, out string user, out string password)
    {
        user = password = "";
        var bytes = new byte[encoded.Length];
        if (!Convert.TryFromBase64String(encoded, bytes, out var length))
        {
            return false;
        }

        var text = Encoding.UTF8.GetString(bytes, 0, length);
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return false;
        }

        user = text[..colon];
        password = text[(colon + 1)..];
        return true;
    }
}

namespace Engine.Net;

/// <summary>
/// The bounds every web request is held to; the host picks them when it builds the
/// <see cref="HttpService"/>. Whatever a server does, a request ends within
/// <see cref="RequestTimeout"/>, and sooner when its body stops arriving.
/// </summary>
public sealed record HttpLimits
{
    /// <summary>Generous for a picture sheet, bounded for a misbehaving server.</summary>
    public const long DefaultMaxReplyBytes = 32L * 1024 * 1024;

    /// <summary>The limits of a service built without its own.</summary>
    public static HttpLimits Default { get; } = new();

    /// <summary>Cap on a reply body; a reply over it is a connection error.</summary>
    public long MaxReplyBytes { get; init; } = DefaultMaxReplyBytes;

    /// <summary>
    /// The longest a whole request may take, redirects and body included. Ten seconds is ample for
    /// the ad server's small documents and pictures, and keeps a server that never answers from
    /// holding up a start-up that waits on a few requests in a row.
    /// </summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The longest a reply body may go without a byte arriving once its headers are in.</summary>
    public TimeSpan BodyStallTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Redirects followed for one request before it fails.</summary>
    public int MaxRedirects { get; init; } = 5;

    internal void Check()
    {
        if (MaxReplyBytes <= 0)
            throw new ArgumentOutOfRangeException(nameof(MaxReplyBytes), MaxReplyBytes, "The reply cap must be positive.");
        if (RequestTimeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(RequestTimeout), RequestTimeout, "The request limit must be positive.");
        if (BodyStallTimeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(BodyStallTimeout), BodyStallTimeout, "The stall limit must be positive.");
        if (MaxRedirects < 0)
            throw new ArgumentOutOfRangeException(nameof(MaxRedirects), MaxRedirects, "The redirect limit cannot be negative.");
    }
}

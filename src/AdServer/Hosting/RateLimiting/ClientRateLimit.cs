using System.Globalization;

namespace AdServer.Hosting.RateLimiting;

/// <summary>
/// How many requests one client address may make to the players' paths: up to
/// <see cref="Requests"/> at once, refilled at <see cref="Requests"/> per <see cref="Window"/>.
/// Past it a request is answered 429 with "Retry-After".
/// </summary>
/// <param name="Requests">The requests allowed per window (and at once).</param>
/// <param name="Window">The time the allowance refills in.</param>
public sealed record ClientRateLimit(int Requests, TimeSpan Window)
{
    /// <summary>The limit of a server facing the network unless one is given: 600 a minute for each address.</summary>
    public static ClientRateLimit FacingNetwork { get; } = new(600, TimeSpan.FromMinutes(1));

    /// <summary>Reads "N/s", "N/min" or "N/h", e.g. "600/min".</summary>
    /// <exception cref="FormatException">The text is not such a rate.</exception>
    public static ClientRateLimit Parse(string text)
    {
        var parts = text.Split('/');
        TimeSpan? window = parts.Length == 2 ? parts[1] switch
        {
            "s" => TimeSpan.FromSeconds(1),
            "min" => TimeSpan.FromMinutes(1),
            "h" => TimeSpan.FromHours(1),
            _ => null,
        } : null;
        if (window is null || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var requests) || requests < 1)
        {
            throw new FormatException($"\"{text}\" is not a rate: give N/s, N/min or N/h with N at least 1, e.g. 600/min");
        }

        return new ClientRateLimit(requests, window.Value);
    }

    /// <summary>The rate as <see cref="Parse"/> reads it where it can, e.g. "600/min".</summary>
    public override string ToString() => Window == TimeSpan.FromSeconds(1) ? $"{Requests}/s"
        : Window == TimeSpan.FromMinutes(1) ? $"{Requests}/min"
        : Window == TimeSpan.FromHours(1) ? $"{Requests}/h"
        : $"{Requests} per {Window}";
}

namespace AdServer.Faults;

/// <summary>
/// The fault the server plays, applied to the protocol requests (the base-address probe, the six
/// form exchanges and the picture GETs; never to the statistics pages). Immutable: replace
/// <see cref="ReferenceAdServer.Faults"/> with another value to change the fault while the server runs.
/// </summary>
public sealed record AdServerFaults
{
    /// <summary>No fault: every request is answered normally.</summary>
    public static AdServerFaults None { get; } = new();

    /// <summary>Every request answered with a text containing "ERROR".</summary>
    public static AdServerFaults RefuseAll { get; } = new() { Mode = FaultMode.RefuseAll };

    /// <summary>The five XML exchanges answered with malformed XML.</summary>
    public static AdServerFaults MalformedXml { get; } = new() { Mode = FaultMode.MalformedXml };

    /// <summary>Every request's connection aborted.</summary>
    public static AdServerFaults DropConnection { get; } = new() { Mode = FaultMode.DropConnection };

    /// <summary>The fault played.</summary>
    public FaultMode Mode { get; init; } = FaultMode.None;

    /// <summary>The status of <see cref="FaultMode.FailWithStatus"/>; 500 unless set.</summary>
    public int StatusCode { get; init; } = 500;

    /// <summary>The wait of <see cref="FaultMode.Slow"/> before each answer.</summary>
    public TimeSpan Delay { get; init; } = TimeSpan.Zero;

    /// <summary>Every request answered with <paramref name="statusCode"/> (400 to 599).</summary>
    public static AdServerFaults FailWithStatus(int statusCode = 500) =>
        statusCode is >= 400 and <= 599
            ? new() { Mode = FaultMode.FailWithStatus, StatusCode = statusCode }
            : throw new ArgumentOutOfRangeException(nameof(statusCode), statusCode, "a failure status is 400 to 599");

    /// <summary>Every request answered normally after <paramref name="delay"/>.</summary>
    public static AdServerFaults Slow(TimeSpan delay) =>
        delay >= TimeSpan.Zero
            ? new() { Mode = FaultMode.Slow, Delay = delay }
            : throw new ArgumentOutOfRangeException(nameof(delay), delay, "a delay cannot be negative");

    /// <summary>
    /// Reads a fault from its command-line form: "none", "refuse", "status:CODE", "slow:MILLISECONDS",
    /// "malformed" or "drop".
    /// </summary>
    public static AdServerFaults Parse(string text)
    {
        var (name, argument) = text.IndexOf(':') is var colon and >= 0 ? (text[..colon], text[(colon + 1)..]) : (text, "");
        return name switch
        {
            "none" when argument.Length == 0 => None,
            "refuse" when argument.Length == 0 => RefuseAll,
            "malformed" when argument.Length == 0 => MalformedXml,
            "drop" when argument.Length == 0 => DropConnection,
            "status" when int.TryParse(argument, out var code) && code is >= 400 and <= 599 => FailWithStatus(code),
            "slow" when int.TryParse(argument, out var ms) && ms >= 0 => Slow(TimeSpan.FromMilliseconds(ms)),
            _ => throw new FormatException($"unknown fault \"{text}\": use none, refuse, status:CODE, slow:MILLISECONDS, malformed or drop"),
        };
    }
}

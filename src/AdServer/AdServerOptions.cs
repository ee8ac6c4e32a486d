using AdServer.Faults;
using Microsoft.Extensions.Logging;

namespace AdServer;

/// <summary>How <see cref="ReferenceAdServer.StartAsync"/> sets up a server.</summary>
public sealed record AdServerOptions
{
    /// <summary>The loopback port; 0 picks a free one (see <see cref="ReferenceAdServer.BaseAddress"/>).</summary>
    public int Port { get; init; } = AdServerDefaults.Port;

    /// <summary>The data folder holding "catalogue.json" and "pictures/"; null for the shipped sample data.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The SQLite report file, created when missing; null for <see cref="AdServerDefaults.DatabasePath"/>.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>The fault played from the start; <see cref="AdServerFaults.None"/> unless set.</summary>
    public AdServerFaults Faults { get; init; } = AdServerFaults.None;

    /// <summary>The least level of the server's own log written to the console; warnings unless set.</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;
}

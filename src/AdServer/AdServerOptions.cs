using AdServer.Faults;
using Microsoft.Extensions.Logging;

namespace AdServer;

/// <summary>How <see cref="ReferenceAdServer.StartAsync"/> sets up a server.</summary>
public sealed record AdServerOptions
{
    /// <summary>The loopback port, unless <see cref="AdServerNetwork.Listen"/> names addresses; 0 picks a free one (see <see cref="ReferenceAdServer.BaseAddress"/>).</summary>
    public int Port { get; init; } = AdServerDefaults.Port;

    /// <summary>The data folder holding "catalogue.json" and "pictures/"; null for the shipped sample data.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Where reports are stored: a SQLite file, created when missing (null for
    /// <see cref="AdServerDefaults.DatabasePath"/>), or a PostgreSQL database named by a connection
    /// string, "Host=...;Database=...;Username=..." or "postgresql://user@host:port/database",
    /// whose table is created when missing and which several server processes may share.
    /// </summary>
    public string? DatabasePath { get; init; }

    /// <summary>How often the data folder is checked for a changed catalogue; <see cref="Timeout.InfiniteTimeSpan"/> never.</summary>
    public TimeSpan CatalogueCheckInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>One more place the server's log goes to, besides the console (tests read it).</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>The fault played from the start; <see cref="AdServerFaults.None"/> unless set.</summary>
    public AdServerFaults Faults { get; init; } = AdServerFaults.None;

    /// <summary>
    /// What an answered report survives: <see cref="ReportDurability.Durable"/> (the default) a power
    /// cut; <see cref="ReportDurability.Fast"/> a kill of the server process only, for more posts a second.
    /// </summary>
    public ReportDurability Durability { get; init; } = ReportDurability.Durable;

    /// <summary>Reports received more than this many days ago are deleted in the background (their hourly counts stay); null keeps them for ever.</summary>
    public int? KeepReportsDays { get; init; }

    /// <summary>How long a report post waits for its commit before it is answered 503 with Retry-After.</summary>
    public TimeSpan ReportCommitWait { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Reports that may wait for their commit; a post past it is answered 503 at once.</summary>
    internal int ReportQueueCapacity { get; init; } = Reports.Storage.ReportWriter.DefaultCapacity;

    /// <summary>
    /// The least level of the server's own log written to the console: information unless set (a
    /// catalogue reloaded, old reports deleted, an upgrade's progress). The framework's own log is
    /// written from warnings up whatever this says, so requests leave no line each.
    /// </summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Information;

    /// <summary>Addresses, HTTPS, proxies, the dashboard's access and the rate limit; loopback with an open dashboard unless set.</summary>
    public AdServerNetwork Network { get; init; } = new();
}

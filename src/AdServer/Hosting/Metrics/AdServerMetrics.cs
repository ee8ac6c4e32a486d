using System.Diagnostics.Metrics;

namespace AdServer.Hosting.Metrics;

/// <summary>
/// The server's own instruments: reports committed, how long commits take, the reports waiting
/// for one, and the catalogue's reloads. The meter is this server's alone (its scope), so several
/// servers in one process each count their own.
/// </summary>
internal sealed class AdServerMetrics : IDisposable
{
    public const string MeterName = "Invaders.AdServer";

    private readonly Meter meter;
    private readonly Counter<long> stored;
    private readonly Histogram<double> commitDuration;
    private readonly Counter<long> reloads;
    private volatile Func<int> queueDepth = () => 0;

    public AdServerMetrics()
    {
        meter = new Meter(new MeterOptions(MeterName) { Scope = this });
        stored = meter.CreateCounter<long>("adserver.reports.stored", "{report}", "Reports committed to the store.");
        commitDuration = meter.CreateHistogram(
            "adserver.reports.commit.duration",
            "s",
            "How long one batch of reports took to commit.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });
        meter.CreateObservableGauge("adserver.reports.queue.depth", () => queueDepth(), "{report}", "Reports waiting for a commit.");
        reloads = meter.CreateCounter<long>("adserver.catalogue.reloads", "{reload}", "Changed catalogues loaded or refused.");
    }

    public bool Owns(Meter candidate) => ReferenceEquals(candidate.Scope, this);

    /// <summary>Where the queue depth is read from, once the store is open.</summary>
    public void ObserveQueue(Func<int> depth) => queueDepth = depth;

    public void Committed(int reports, TimeSpan took)
    {
        stored.Add(reports);
        commitDuration.Record(took.TotalSeconds, new KeyValuePair<string, object?>("outcome", "committed"));
    }

    public void CommitFailed(TimeSpan took) =>
        commitDuration.Record(took.TotalSeconds, new KeyValuePair<string, object?>("outcome", "failed"));

    public void CatalogueReloaded(bool loaded) =>
        reloads.Add(1, new KeyValuePair<string, object?>("outcome", loaded ? "loaded" : "refused"));

    public void Dispose() => meter.Dispose();
}

using AdServer.Catalogue;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace AdServer.Hosting.Health;

/// <summary>
/// Ready once a catalogue is loaded with an app to answer. The server loads and checks it before it
/// listens, so this holds from the first request on; a refused reload keeps the running one.
/// </summary>
internal sealed class CatalogueHealthCheck(LiveCatalogue live) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(live.Current.ClientApps.Count > 0
            ? HealthCheckResult.Healthy()
            : HealthCheckResult.Unhealthy("the catalogue names no client app"));
}

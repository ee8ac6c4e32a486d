using AdServer.Catalogue;
using AdServer.Reports.Storage;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace AdServer.Hosting.Health;

/// <summary>
/// What a load balancer asks: "/health/live" (the process answers) and "/health/ready" (the store
/// answers and the catalogue is loaded), 200 "Healthy" or 503 "Unhealthy". Open on every address,
/// never rate limited, never played a fault on.
/// </summary>
internal static class HealthEndpoints
{
    public const string Live = "/health/live";
    public const string Ready = "/health/ready";

    private const string ReadyTag = "ready";

    public static bool Covers(PathString path) =>
        path.Equals(Live, StringComparison.OrdinalIgnoreCase) || path.Equals(Ready, StringComparison.OrdinalIgnoreCase);

    public static void Add(IServiceCollection services, Func<ReportStore?> store, LiveCatalogue catalogue)
    {
        services.AddHealthChecks()
            .AddCheck("store", new StoreHealthCheck(store), tags: [ReadyTag])
            .AddCheck("catalogue", new CatalogueHealthCheck(catalogue), tags: [ReadyTag]);
    }

    public static void Use(IApplicationBuilder app)
    {
        app.UseHealthChecks(Live, new HealthCheckOptions { Predicate = _ => false });
        app.UseHealthChecks(Ready, new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag) });
    }
}

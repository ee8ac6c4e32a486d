using System.Diagnostics.Metrics;
using AdServer.Hosting.DashboardAccess;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace AdServer.Hosting.Metrics;

/// <summary>
/// Metrics through OpenTelemetry, scraped by Prometheus at "/metrics" (behind the dashboard's
/// gate): the server's own meter and ASP.NET Core's (requests by route and status, the rate
/// limiter's refusals, Kestrel's connections). Meters of other servers in the same process are left out.
/// </summary>
internal static class MetricsEndpoint
{
    public const string ServiceName = "invaders-adserver";

    public static void Add(IServiceCollection services, AdServerMetrics metrics)
    {
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService(ServiceName))
            .WithMetrics(builder => builder
            .AddMeter(AdServerMetrics.MeterName)
            .AddAspNetCoreInstrumentation()
            .AddPrometheusExporter(exporter => exporter.ScrapeResponseCacheDurationMilliseconds = 0));
        services.ConfigureOpenTelemetryMeterProvider((provider, builder) =>
        {
            var ownFactory = provider.GetRequiredService<IMeterFactory>();
            builder.AddView(instrument => instrument.Meter.Scope is null || ReferenceEquals(instrument.Meter.Scope, ownFactory) || metrics.Owns(instrument.Meter)
                ? null
                : MetricStreamConfiguration.Drop);
        });
    }

    public static void Use(IApplicationBuilder app) => app.UseOpenTelemetryPrometheusScrapingEndpoint(DashboardPaths.Metrics);
}

namespace AdServer.Hosting.DashboardAccess;

/// <summary>The studio's paths: the dashboard and every export under "/stats", and the metrics.</summary>
internal static class DashboardPaths
{
    public const string Metrics = "/metrics";

    // Routing matches paths whatever their case, so the gate does too.
    public static bool Covers(PathString path) =>
        path.Value is { } value && value.StartsWith("/stats", StringComparison.OrdinalIgnoreCase)
        || path.StartsWithSegments(Metrics, StringComparison.OrdinalIgnoreCase);
}

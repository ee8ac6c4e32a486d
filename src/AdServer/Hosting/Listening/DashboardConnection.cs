namespace AdServer.Hosting.Listening;

/// <summary>Marks a connection that came in on one of the dashboard's own addresses.</summary>
internal sealed class DashboardConnection
{
    public static readonly DashboardConnection Marker = new();

    private DashboardConnection()
    {
    }

    public static bool Of(HttpContext context) => context.Features.Get<DashboardConnection>() is not null;
}

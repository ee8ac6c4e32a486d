namespace AdServer.Hosting.DashboardAccess;

/// <summary>Lets a request for the dashboard or the metrics through only as <see cref="DashboardPolicy"/> allows; every other path passes.</summary>
internal sealed class DashboardGate(RequestDelegate next, DashboardPolicy policy, ILogger<DashboardGate> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (!DashboardPaths.Covers(context.Request.Path) || policy.Check(context) is not { } refusal)
        {
            await next(context);
            return;
        }

        // The request's own headers never reach the log, so neither does a wrong credential.
        logger.LogInformation(
            "A dashboard request from {Client} over {Scheme} is refused with {Status}: {Reason}",
            context.Connection.RemoteIpAddress, context.Request.Scheme, refusal.StatusCode, refusal.Reason);
        var response = context.Response;
        response.StatusCode = refusal.StatusCode;
        response.ContentType = "text/plain; charset=utf-8";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.CacheControl = "no-store";
        if (refusal.Challenges is { } challenges)
        {
            response.Headers.WWWAuthenticate = challenges;
        }

        await response.WriteAsync(refusal.Text, context.RequestAborted);
    }
}

namespace AdServer.Faults;

/// <summary>
/// Plays the fault in force on protocol requests before they reach their endpoint. Malformed XML
/// is played by the XML replies themselves (see Exchanges.Replies), since only they have a document to spoil.
/// </summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultSwitch faults)
{
    public const string RefusalText = "ERROR: the ad server refuses all requests (fault mode)";

    public async Task InvokeAsync(HttpContext context)
    {
        if (IsStatisticsPage(context.Request.Path))
        {
            await next(context);
            return;
        }

        var fault = faults.Current;
        switch (fault.Mode)
        {
            case FaultMode.RefuseAll:
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync(RefusalText, context.RequestAborted);
                return;
            case FaultMode.FailWithStatus:
                context.Response.StatusCode = fault.StatusCode;
                return;
            case FaultMode.DropConnection:
                context.Abort();
                return;
            case FaultMode.Slow:
                await Task.Delay(fault.Delay, context.RequestAborted);
                break;
        }

        await next(context);
    }

    private static bool IsStatisticsPage(PathString path) =>
        path.StartsWithSegments("/stats") || path.StartsWithSegments("/stats.json");
}

using System.Text.Json;

namespace AdServer.Reports;

/// <summary>The developer's read-only views of the reports: "stats" (HTML) and "stats.json".</summary>
internal sealed class StatisticsEndpoints(ReportQueries queries)
{
    private static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public async Task PageAsync(HttpContext context)
    {
        var summary = await queries.SummaryAsync(context.RequestAborted);
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        await context.Response.WriteAsync(StatisticsPage.Render(summary), context.RequestAborted);
    }

    public async Task JsonAsync(HttpContext context)
    {
        var summary = await queries.SummaryAsync(context.RequestAborted);
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, summary, JsonOptions, context.RequestAborted);
    }
}

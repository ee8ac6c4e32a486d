using System.Text.Json;
using AdServer.Reports.Storage;

namespace AdServer.Reports;

/// <summary>The developer's read-only views of the reports: the "stats" dashboard (HTML) and "stats.json".</summary>
internal sealed class StatisticsEndpoints(ReportQueries queries)
{
    /// <summary>Nothing but inline styles: the page runs no script and loads nothing, and its SVG charts are part of the page itself.</summary>
    public const string ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";

    private static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public async Task PageAsync(HttpContext context)
    {
        var summary = await queries.SummaryAsync(context.RequestAborted);
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        await context.Response.WriteAsync(StatisticsPage.Render(summary), context.RequestAborted);
    }

    public async Task JsonAsync(HttpContext context)
    {
        var summary = await queries.SummaryAsync(context.RequestAborted);
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        await JsonSerializer.SerializeAsync(context.Response.Body, summary, JsonOptions, context.RequestAborted);
    }
}

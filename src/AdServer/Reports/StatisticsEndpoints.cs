using System.Data.Common;
using System.Text;
using System.Text.Json;
using AdServer.Catalogue;
using AdServer.Reports.Storage;

namespace AdServer.Reports;

/// <summary>
/// The developer's read-only views of the reports: the "stats" dashboard (HTML), "stats.json" and
/// the "stats.csv" export, each for the span and filters of its query (see <see cref="ReportFilter.Parse"/>).
/// A query that does not parse is a 400; a database that cannot be read a 503, logged once with a count.
/// </summary>
internal sealed class StatisticsEndpoints(ReportQueries queries, LiveCatalogue catalogue, RepeatedFaultLog faults)
{
    /// <summary>Nothing but inline styles: the page runs no script and loads nothing, and its SVG charts are part of the page itself.</summary>
    public const string ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";

    private static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public Task PageAsync(HttpContext context) => AnswerAsync(context, async filter =>
    {
        var summary = await queries.SummaryAsync(filter, AppName, context.RequestAborted);
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        await context.Response.WriteAsync(StatisticsPage.Render(summary, catalogue.Current.ClientApps), context.RequestAborted);
    });

    public Task JsonAsync(HttpContext context) => AnswerAsync(context, async filter =>
    {
        var summary = await queries.SummaryAsync(filter, AppName, context.RequestAborted);
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, summary, JsonOptions, context.RequestAborted);
    });

    public Task CsvAsync(HttpContext context) => AnswerAsync(context, async filter =>
    {
        context.Response.ContentType = "text/csv; charset=utf-8";
        context.Response.Headers.ContentDisposition =
            $"attachment; filename=\"reports-{filter.From.UtcDateTime:yyyyMMddHH}-{filter.To.UtcDateTime:yyyyMMddHH}.csv\"";
        await using var csv = new StreamWriter(context.Response.Body, new UTF8Encoding(false), 16 * 1024) { NewLine = "\r\n" };
        await queries.ExportAsync(filter, AppName, csv, context.RequestAborted);
    });

    private string AppName(string appId) => catalogue.Current.AppName(appId);

    private async Task AnswerAsync(HttpContext context, Func<ReportFilter, Task> answer)
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        ReportFilter filter;
        try
        {
            filter = ReportFilter.Parse(name => context.Request.Query.TryGetValue(name, out var value) ? value.ToString() : null, queries.Clock.GetUtcNow());
        }
        catch (FormatException e)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("Bad request: " + e.Message, context.RequestAborted);
            return;
        }

        try
        {
            await answer(filter);
        }
        catch (Exception e) when (e is DbException or TimeoutException && !context.Response.HasStarted)
        {
            faults.Record($"The statistics are answered 503: the reports cannot be read ({e.GetType().Name}: {e.Message})");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "5";
            await context.Response.WriteAsync("the reports cannot be read now; try again later", context.RequestAborted);
        }
    }
}

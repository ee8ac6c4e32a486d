using AdServer.Catalogue;
using AdServer.Reports;
using AdServer.Reports.Storage;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/Report.php": stores one ad event report. The answer (200, empty) is sent only once the
/// row is committed, so an answered report is never lost; a report that could not be stored is
/// answered with 500. Reports of unknown apps are refused and not stored.
/// </summary>
internal sealed class ReportExchange(LiveCatalogue live, ReportWriter writer, TimeProvider clock, ILogger<ReportExchange> logger) : IExchange
{
    public string Path => "AppAds/Report.php";

    public async Task HandleAsync(HttpContext context)
    {
        // One catalogue for the whole request, even when a reload replaces it meanwhile.
        var catalogue = live.Current;
        var form = await ExchangeForm.ReadAsync(context.Request);
        var report = new ReportEntry(
            form.Text("APP_ID"),
            form.Number("AD_SOURCE", -1, 2),
            form.Number("AD_TYPE", (int)AdType.Banner, (int)AdType.Reward),
            form.Number("AD_ACTION", 1, 9),
            form.Text("AD_ID"),
            form.Text("AD_MESSAGE"),
            clock.GetUtcNow());
        if (ClientAppCheck.RefusalFor(catalogue, report.AppId) is { } refusal)
        {
            await ReplyWriter.RefuseAsync(context, refusal);
            return;
        }

        try
        {
            await writer.StoreAsync(report);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "A report of app {App} is answered 500: it could not be stored ({Cause})", Printable(report.AppId), e.Message);
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsync("the report could not be stored", context.RequestAborted);
        }
    }

    // The app id comes from outside: quoted, with control characters escaped, so it cannot forge log lines.
    private static string Printable(string text) =>
        System.Text.Json.JsonSerializer.Serialize(text.Length > 64 ? text[..64] : text);
}

using AdServer.Catalogue;
using AdServer.Reports;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/Report.php": stores one ad event report. The answer (200, empty) is sent only once the
/// row is committed, so an answered report is never lost; a report that could not be stored is
/// answered with 500. Reports of unknown apps are refused and not stored.
/// </summary>
internal sealed class ReportExchange(AdCatalogue catalogue, ReportWriter writer, TimeProvider clock) : IExchange
{
    public string Path => "AppAds/Report.php";

    public async Task HandleAsync(HttpContext context)
    {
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
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsync("the report could not be stored", context.RequestAborted);
        }
    }
}

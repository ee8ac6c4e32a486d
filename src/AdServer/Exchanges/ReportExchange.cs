using AdServer.Catalogue;
using AdServer.Reports;
using AdServer.Reports.Storage;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/Report.php": stores one ad event report. The answer (200, empty) is sent only once the
/// row is committed, so an answered report is never lost. A post waits a bounded time: when the
/// queue is full, the database cannot be written or the commit takes longer than the wait, it is
/// answered 503 with Retry-After, and a report whose row the database refuses is answered 500.
/// Reports of unknown apps are refused and not stored.
/// </summary>
internal sealed class ReportExchange(LiveCatalogue live, ReportWriter writer, TimeProvider clock, TimeSpan commitWait, RepeatedFaultLog faults) : IExchange
{
    /// <summary>The seconds a client is asked to wait before it posts a report that was answered 503 again.</summary>
    public const int RetryAfterSeconds = 5;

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

        if (writer.TryQueue(report) is not { } pending)
        {
            faults.Record("Reports are answered 503: the report queue is full");
            await UnavailableAsync(context, "the report queue is full");
            return;
        }

        try
        {
            await pending.Stored.Task.WaitAsync(commitWait, clock, context.RequestAborted);
        }
        catch (TimeoutException)
        {
            // Taken back when still queued; a report already in a batch may yet be stored.
            pending.TryAbandon();
            faults.Record($"Reports are answered 503: not stored within {commitWait.TotalSeconds:0.#} s");
            await UnavailableAsync(context, "the report was not stored in time");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            pending.TryAbandon();
        }
        catch (ReportNotStoredException e) when (e.RowRefused)
        {
            faults.Record($"A report of app {Printable(report.AppId)} is answered 500: the database refuses its row ({e.Message})");
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsync("the report could not be stored", context.RequestAborted);
        }
        catch (ReportNotStoredException e)
        {
            faults.Record($"Reports are answered 503: they cannot be stored ({e.Message})");
            await UnavailableAsync(context, "the report could not be stored now");
        }
    }

    // The app id comes from outside: quoted, with control characters escaped, so it cannot forge log lines.
    private static string Printable(string text) =>
        System.Text.Json.JsonSerializer.Serialize(text.Length > 64 ? text[..64] : text);

    private static Task UnavailableAsync(HttpContext context, string reason)
    {
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return context.Response.WriteAsync(reason + "; try again later", context.RequestAborted);
    }
}

using System.Collections;
using Engine.Diagnostics;
using Engine.Net;
using Ads.Platform.Protocol;
using Ads.Platform.Web;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// Posts ad event reports to the ad server. A report that fails is logged and dropped: reports
/// never retry, queue or touch the ad flow.
/// </summary>
internal sealed class SubmitReport
{
    public const string ReportFailed = "ERROR: Report Failed ";

    private readonly HttpService http;
    private readonly Log log;

    /// <summary>Base address of the ad server, ending in "/"; set by the handlers.</summary>
    public string ServerLoc = "";

    public string adReportLoc = AdServerRequests.ReportPath;

    /// <summary>The last posts that finished, for tools that show them; nothing here reads it.</summary>
    public readonly SentReports sent = new();

    public SubmitReport(HttpService http, Log log)
    {
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>One event report; a missing ad id or message goes out as an empty field.</summary>
    public IEnumerator SubmitAdReport(string APP_ID, AdSource AD_SOURCE, AdType AD_TYPE, AdAction AD_ACTION, string? AD_ID = null, string? AD_MESSAGE = null)
    {
        var form = AdServerRequests.Report(APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE);
        yield return SubmitReportToServer(adReportLoc, form);
    }

    /// <summary>Posts the form to <paramref name="LOC"/> (relative to <see cref="ServerLoc"/> unless it holds "http"); the answer is not read.</summary>
    public IEnumerator SubmitReportToServer(string LOC, WebForm FORM)
    {
        string target = LOC.Contains("http", StringComparison.Ordinal) ? LOC : ServerLoc + LOC;
        var request = http.PostForm(target, FORM.Fields);
        yield return request;
        sent.Record(new SentReport(FORM, request.Succeeded, request.Error));
        if (!request.Succeeded)
            log.Info(ReportFailed + target + "\n" + request.Error);
    }
}

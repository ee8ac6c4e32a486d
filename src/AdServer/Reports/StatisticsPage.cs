using System.Globalization;
using System.Text;
using AdServer.Reports.Dashboard;

namespace AdServer.Reports;

/// <summary>
/// Renders the read-only dashboard: the counts, two charts drawn as inline SVG (no script, nothing
/// fetched, so the page's strict Content-Security-Policy holds), and the latest reports. Every value
/// from a report is HTML-encoded; the page is well-formed XHTML so that tools (and tests) can read it as XML.
/// </summary>
internal static class StatisticsPage
{
    private const string Style =
        "body{font-family:sans-serif;margin:1em 2em;color:#222}table{border-collapse:collapse;margin-bottom:1em}" +
        "td,th{border:1px solid #999;padding:2px 8px}.counts{display:flex;flex-wrap:wrap;gap:0 2em}" +
        "svg{display:block;margin-bottom:1.5em}";

    public static string Render(ReportSummary summary)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html xmlns=\"http://www.w3.org/1999/xhtml\"><head><meta charset=\"utf-8\" /><title>Ad server reports</title>")
            .Append("<style>").Append(Style).Append("</style>")
            .Append("</head><body><h1>Ad server reports</h1>")
            .Append("<p>Total reports: <span id=\"total\">").Append(summary.Total.ToString(CultureInfo.InvariantCulture)).Append("</span></p>");

        html.Append("<h2>Reports per hour, last ").Append((summary.Hourly.Hours / 24).ToString(CultureInfo.InvariantCulture)).Append(" days (UTC)</h2>");
        HourlyChart.Render(html, summary.Hourly);
        html.Append("<h2>Requests loaded, shown, clicked and failed</h2>");
        RatesChart.Render(html, summary.Rates);

        html.Append("<div class=\"counts\">");
        CountTable(html, "by-app", "By app", summary.ByApp);
        CountTable(html, "by-source", "By source", summary.BySource);
        CountTable(html, "by-type", "By type", summary.ByType);
        CountTable(html, "by-action", "By action", summary.ByAction);
        html.Append("</div>");

        html.Append("<h2>Latest reports</h2><table id=\"latest\"><tr><th>Received (UTC)</th><th>APP_ID</th><th>AD_SOURCE</th><th>AD_TYPE</th><th>AD_ACTION</th><th>AD_ID</th><th>AD_MESSAGE</th></tr>");
        foreach (var entry in summary.Latest)
        {
            html.Append("<tr>");
            Cell(html, entry.ReceivedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            Cell(html, entry.AppId);
            Cell(html, $"{entry.AdSource} {ReportNames.Source(entry.AdSource)}");
            Cell(html, $"{entry.AdType} {ReportNames.Type(entry.AdType)}");
            Cell(html, $"{entry.AdAction} {ReportNames.Action(entry.AdAction)}");
            Cell(html, entry.AdId);
            Cell(html, entry.AdMessage);
            html.Append("</tr>");
        }

        return html.Append("</table></body></html>\n").ToString();
    }

    private static void CountTable(StringBuilder html, string id, string title, IReadOnlyList<ReportCount> counts)
    {
        html.Append("<div><h2>").Append(title).Append("</h2><table id=\"").Append(id).Append("\"><tr><th>Value</th><th>Name</th><th>Reports</th></tr>");
        foreach (var count in counts)
        {
            html.Append("<tr>");
            Cell(html, count.Key);
            Cell(html, count.Name);
            Cell(html, count.Count.ToString(CultureInfo.InvariantCulture));
            html.Append("</tr>");
        }

        html.Append("</table></div>");
    }

    private static void Cell(StringBuilder html, string value) =>
        html.Append("<td>").Append(Svg.Encode(value)).Append("</td>");
}

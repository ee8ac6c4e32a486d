/*
 * Turns a finished ReportSummary into one complete page string, without touching the database or
 * the response. Render creates a single StringBuilder and hands it to the private helpers and the
 * two chart classes, which append in page order, so the order of calls is the order of the markup.
 * Tags and ids go in raw, while names, filter values and report text pass through Svg.Encode on
 * the way. The catalogue's apps serve to put names beside ids and to fill the app list of the
 * form.
 */
using System.Globalization;
using System.Text;
using AdServer.Catalogue;
using AdServer.Reports.Dashboard;

namespace AdServer.Reports;

/// <summary>
/// Renders the read-only dashboard: the counts, two charts drawn as inline SVG (no script, nothing
/// fetched, so the page's strict Content-Security-Policy holds), and the latest reports. Every value
/// from a report is HTML-encoded; the page is well-formed XHTML so that tools (and tests) can read it as XML.
/// </summary>
internal static class StatisticsPage
{
    /// <summary>
    /// Goes into the style element unencoded, so it must stay free of '&lt;' and '&amp;', which
    /// would stop the page from parsing as XML.
    /// </summary>
    private const string Style =
        "body{font-family:sans-serif;margin:1em 2em;color:#222}table{border-collapse:collapse;margin-bottom:1em}" +
        "td,th{border:1px solid #999;padding:2px 8px}.counts{display:flex;flex-wrap:wrap;gap:0 2em}" +
        "svg{display:block;margin-bottom:1.5em}nav a{margin-right:1em}form{margin:.5em 0 1em}label{margin-right:1em}";

    public static string Render(ReportSummary summary, IReadOnlyCollection<ClientApp> apps)
    {
        var filter = summary.Filter;
        var html = new StringBuilder();
        // Empty elements are closed with " />" and the XHTML namespace is declared because the
        // page must also parse as XML; an unclosed meta or input would break that.
        html.Append("<!DOCTYPE html>\n<html xmlns=\"http://www.w3.org/1999/xhtml\"><head><meta charset=\"utf-8\" /><title>Ad server reports</title>")
            .Append("<style>").Append(Style).Append("</style>")
            .Append("</head><body><h1>Ad server reports</h1>")
            .Append("<p>Reports from ").Append(Svg.Encode(Time(filter.From))).Append(" to ").Append(Svg.Encode(Time(filter.To))).Append(" UTC")
            .Append(FilterText(summary, apps)).Append(": <span id=\"total\">").Append(summary.Total.ToString(CultureInfo.InvariantCulture)).Append("</span></p>");
        FilterControls(html, filter, apps);

        // Only a bucket of exactly 24 hours is titled "day"; any other width reads "hour".
        html.Append("<h2>Reports per ").Append(summary.Hourly.BucketHours == 24 ? "day" : "hour").Append(" (UTC)</h2>");
        HourlyChart.Render(html, summary.Hourly);
        html.Append("<h2>Requests loaded, shown, clicked and failed, per source and type</h2>");
        RatesChart.Render(html, summary.Rates);
        html.Append("<h2>Per app</h2>");
        RatesChart.Render(html, summary.AppRates);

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
            // An app that is not in the catalogue shows its bare id, so reports of a removed app
            // still get a row.
            Cell(html, entry.AppId + (apps.FirstOrDefault(a => a.AppId == entry.AppId) is { } app ? " " + app.Name : ""));
            Cell(html, $"{entry.AdSource} {ReportNames.Source(entry.AdSource)}");
            Cell(html, $"{entry.AdType} {ReportNames.Type(entry.AdType)}");
            Cell(html, $"{entry.AdAction} {ReportNames.Action(entry.AdAction)}");
            Cell(html, entry.AdId);
            Cell(html, entry.AdMessage);
            html.Append("</tr>");
        }

        return html.Append("</table></body></html>\n").ToString();
    }

    /// <summary>
    /// Cuts to the minute: 12:34:56 becomes 12:34, both in the heading and in the form's inputs.
    /// The invariant culture fixes the ':' and the Gregorian year, which would otherwise follow the
    /// server's culture.
    /// </summary>
    private static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives "" without filters, otherwise a text with a leading comma that continues the sentence
    /// after "UTC": an app filter named Foo gives ", app Foo". The null patterns test for presence,
    /// so source 0 still counts as a filter. The result is already encoded and must be appended as
    /// it is.
    /// </summary>
    private static string FilterText(ReportSummary summary, IReadOnlyCollection<ClientApp> apps)
    {
        var filter = summary.Filter;
        var parts = new List<string>();
        if (filter.AppId is { } app) parts.Add("app " + (apps.FirstOrDefault(a => a.AppId == app)?.Name ?? app));
        if (filter.Source is { } source) parts.Add("source " + ReportNames.Source(source));
        if (filter.Type is { } type) parts.Add("type " + ReportNames.Type(type));
        return Svg.Encode(parts.Count == 0 ? "" : ", " + string.Join(", ", parts));
    }

    // Links for the usual spans, a form for the rest (a plain GET: no script), and the export of the same figures.
    private static void FilterControls(StringBuilder html, ReportFilter filter, IReadOnlyCollection<ClientApp> apps)
    {
        html.Append("<nav>");
        foreach (var range in ReportFilter.Ranges.Keys)
        {
            html.Append("<a href=\"stats?range=").Append(range).Append("\">last ").Append(range).Append("</a>");
        }

        // Encoding turns the '&' between query parameters into an entity, as an XML attribute
        // requires; the browser decodes it before following the link.
        html.Append("<a id=\"export\" href=\"stats.csv?").Append(Svg.Encode(filter.ToQuery())).Append("\">CSV of these figures</a></nav>");
        html.Append("<form method=\"get\" action=\"stats\">")
            .Append("<label>From (UTC) <input name=\"from\" value=\"").Append(Svg.Encode(Time(filter.From))).Append("\" size=\"16\" /></label>")
            .Append("<label>to <input name=\"to\" value=\"").Append(Svg.Encode(Time(filter.To))).Append("\" size=\"16\" /></label>");
        Select(html, "app", "App", filter.AppId, apps.OrderBy(a => a.AppId, StringComparer.Ordinal).Select(a => (a.AppId, $"{a.Name} ({a.AppId})")));
        // Range takes a start and a count, so this offers -1, 0, 1 and 2, and the types below 0, 1
        // and 2. The selected value is formatted like the options because Select compares them as
        // strings.
        Select(html, "source", "Source", filter.Source?.ToString(CultureInfo.InvariantCulture),
            Enumerable.Range(-1, 4).Select(s => (s.ToString(CultureInfo.InvariantCulture), ReportNames.Source(s))));
        Select(html, "type", "Type", filter.Type?.ToString(CultureInfo.InvariantCulture),
            Enumerable.Range(0, 3).Select(t => (t.ToString(CultureInfo.InvariantCulture), ReportNames.Type(t))));
        html.Append("<button type=\"submit\">Show</button></form>");
    }

    /// <summary>
    /// A null selection matches no option, which leaves the browser on the first one, "all", with
    /// its empty value.
    /// </summary>
    private static void Select(StringBuilder html, string name, string label, string? selected, IEnumerable<(string Value, string Text)> options)
    {
        html.Append("<label>").Append(label).Append(" <select name=\"").Append(name).Append("\"><option value=\"\">all</option>");
        foreach (var (value, text) in options)
        {
            html.Append("<option value=\"").Append(Svg.Encode(value)).Append('"').Append(value == selected ? " selected=\"selected\"" : "").Append('>')
                .Append(Svg.Encode(text)).Append("</option>");
        }

        html.Append("</select></label>");
    }

    /// <summary>
    /// The id and title are appended raw and must be plain literals; keys and names are encoded by
    /// Cell. Rows keep the order of the list.
    /// </summary>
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

    /// <summary>
    /// Takes plain text: a value encoded beforehand would be encoded twice and show its entities to
    /// the reader.
    /// </summary>
    private static void Cell(StringBuilder html, string value) =>
        html.Append("<td>").Append(Svg.Encode(value)).Append("</td>");
}

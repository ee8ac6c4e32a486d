/*
 * Draws request outcomes as horizontal percentage bars in one SVG element. The two public
 * overloads differ only in the element's id, its label and how a row is titled and tagged; both
 * hand their rows to the private generic Render, which can read the shares of either kind because
 * both derive from RequestOutcomes. The Bars table decides which shares are drawn, in what order
 * and colour.
 */
using System.Globalization;
using System.Text;
using AdServer.Reports.Storage;

namespace AdServer.Reports.Dashboard;

/// <summary>
/// Per row (a source and type, or an app), four bars on one 0 to 100 % scale: the share of requests
/// loaded, shown and failed, and the click-through of the shows. A share above 100 % (a banner shown
/// again after a hide) is drawn full and labelled with its value.
/// </summary>
internal static class RatesChart
{
    private const double Width = 960;
    private const double LabelWidth = 200;
    private const double BarHeight = 13;
    /// <summary>
    /// Four bars with a gap of 3 after each, and 14 more between rows: 4 * 16 + 14 = 78.
    /// </summary>
    private const double RowHeight = (4 * (BarHeight + 3)) + 14;

    /// <summary>
    /// Row height and background are worked out for four bars, so an entry added or removed here
    /// means changing those sums too.
    /// </summary>
    private static readonly (string Name, string Class, string Colour, Func<RequestOutcomes, double> Share)[] Bars =
    [
        ("loaded", "loaded", ActionColours.Of(ReportQueries.Loaded), r => r.LoadedShare),
        ("shown", "shown", ActionColours.Of(ReportQueries.Shown), r => r.ShownShare),
        ("click-through", "clicked", ActionColours.Of(ReportQueries.Clicked), r => r.ClickThrough),
        ("failed", "failed", ActionColours.Of(ReportQueries.FailedToLoad), r => r.FailedShare),
    ];

    /// <summary>One row per source and type.</summary>
    public static void Render(StringBuilder html, IReadOnlyList<DeliveryRates> rates) =>
        Render(html, "rates-chart", "Share of requests loaded, shown, clicked and failed per source and type", rates, rate => (
            $"{rate.SourceName} {rate.TypeName}",
            $"data-source=\"{rate.Source.ToString(CultureInfo.InvariantCulture)}\" data-type=\"{rate.Type.ToString(CultureInfo.InvariantCulture)}\""));

    /// <summary>One row per app.</summary>
    public static void Render(StringBuilder html, IReadOnlyList<AppRates> rates) =>
        Render(html, "app-rates-chart", "Share of requests loaded, shown, clicked and failed per app", rates, rate => (
            $"{rate.AppName} ({rate.AppId})", $"data-app=\"{Svg.Encode(rate.AppId)}\""));

    /// <summary>
    /// The attributes from describe are written into the tag as they are, so the caller must encode
    /// any text in them, as the app overload does with its id.
    /// </summary>
    private static void Render<T>(StringBuilder html, string id, string label, IReadOnlyList<T> rates, Func<T, (string Label, string Attributes)> describe)
        where T : RequestOutcomes
    {
        // The 140 units kept on the right hold the percentage labels, leaving 620 for a full bar.
        var barWidth = Width - LabelWidth - 140;
        // An empty list still gets the height of one row, which makes room for the message below.
        var height = Math.Max(1, rates.Count) * RowHeight + 8;
        Svg.Open(html, id, Width, height, label).Append("<g font-family=\"sans-serif\" font-size=\"11\">");
        if (rates.Count == 0)
        {
            Svg.Text(html, Width / 2, 20, "no ad requests in these hours", "middle");
        }

        for (var row = 0; row < rates.Count; row++)
        {
            var rate = rates[row];
            var (title, attributes) = describe(rate);
            var top = (row * RowHeight) + 4;
            html.Append("<g class=\"rates\" ").Append(attributes).Append('>');
            Svg.Text(html, 0, top + 14, title, weight: "bold");
            Svg.Text(html, 0, top + 30, $"{rate.Requests.ToString("#,0", CultureInfo.InvariantCulture)} {(rate.Requests == 1 ? "request" : "requests")}, {rate.Shown.ToString("#,0", CultureInfo.InvariantCulture)} shown");
            // Drawn before the bars so that they cover it; the part left showing is what is
            // missing to 100 %. The gap after the last bar is taken off: 64 - 3 = 61.
            Svg.Rect(html, LabelWidth, top, barWidth, (4 * (BarHeight + 3)) - 3, "#f2f2f2");
            for (var bar = 0; bar < Bars.Length; bar++)
            {
                var (name, kind, colour, share) = Bars[bar];
                var value = share(rate);
                var y = top + (bar * (BarHeight + 3));
                var percent = (value * 100).ToString("0.#", CultureInfo.InvariantCulture) + " %";
                html.Append("<g class=\"").Append(kind).Append("\">");
                // Only the length is capped: a share of 1.25 fills all 620 units but is still
                // labelled 125 %, and 0.5 gives 310.
                Svg.Rect(html, LabelWidth, y, barWidth * Math.Min(1, value), BarHeight, colour, $"{name}: {percent}");
                // Labels start at a fixed x past the full width, so they line up whatever the
                // bar's length.
                Svg.Text(html, LabelWidth + barWidth + 6, y + 10, $"{name} {percent}");
                html.Append("</g>");
            }

            html.Append("</g>");
        }

        html.Append("</g></svg>");
    }
}

/*
 * Draws report counts per time bucket as a stacked bar chart, appended to the page as one SVG
 * element. Render takes its vertical scale from the tallest bucket through AxisTicks, then has
 * Legend place its entries before the element is opened, because the number of legend rows sets
 * the total height. Grid, time labels, bars, base line and legend follow in that order. SVG's y
 * grows downwards, so heights are subtracted from the plot's bottom edge.
 */
using System.Globalization;
using System.Text;

namespace AdServer.Reports.Dashboard;

/// <summary>Reports per hour (or day) as stacked bars, one colour per action, with a legend of the actions seen.</summary>
internal static class HourlyChart
{
    private const double Width = 960;
    private const double PlotLeft = 64;
    private const double PlotTop = 12;
    private const double PlotHeight = 200;
    private const double LegendTop = PlotTop + PlotHeight + 40;
    private const double LegendRow = 18;

    public static void Render(StringBuilder html, HourlyReports hourly)
    {
        // Actions without a single report get neither bars nor a legend entry.
        var shown = hourly.Series.Where(s => s.Counts.Any(c => c > 0)).ToList();
        var totals = Enumerable.Range(0, hourly.Hours).Select(h => hourly.Series.Sum(s => s.Counts[h])).ToList();
        // Max throws on an empty list, hence the 0. The top is at least 4, so the scale below
        // never divides by zero. A tallest bucket of 37 gives step 10 and top 40, which is 5 units
        // of height per report.
        var (step, top) = AxisTicks.For(totals.Count == 0 ? 0 : totals.Max());
        var plotWidth = Width - PlotLeft - 8;
        // Hours counts buckets, not clock hours: 24 buckets share 888 units, 37 each.
        var barWidth = plotWidth / hourly.Hours;
        var scale = PlotHeight / top;
        var bucket = TimeSpan.FromHours(hourly.BucketHours);

        // The legend wraps onto as many rows as it needs.
        var legend = Legend(shown);
        var legendRows = legend.Count == 0 ? 1 : legend[^1].Row + 1;
        Svg.Open(html, "hourly-chart", Width, LegendTop + (legendRows * LegendRow) + 6, "Reports per hour by action").Append("<g font-family=\"sans-serif\" font-size=\"11\">");
        // The top is a multiple of the step, so the last grid line falls exactly on the plot's
        // upper edge.
        for (var value = 0L; value <= top; value += step)
        {
            var y = PlotTop + PlotHeight - (value * scale);
            Svg.Line(html, PlotLeft, y, Width - 8, y, "#dddddd");
            Svg.Text(html, PlotLeft - 6, y + 4, value.ToString("#,0", CultureInfo.InvariantCulture), "end");
        }

        // About eight labels along the time axis, at whole days when the span is days long.
        var labelEvery = LabelEvery(hourly.Hours * hourly.BucketHours) / hourly.BucketHours;
        // The step is in buckets: 30 daily buckets span 720 hours, for which LabelEvery gives 96,
        // so every fourth bucket is labelled.
        for (var index = 0; index < hourly.Hours; index += labelEvery)
        {
            var x = PlotLeft + (index * barWidth);
            var start = hourly.From + (index * bucket);
            Svg.Line(html, x, PlotTop + PlotHeight, x, PlotTop + PlotHeight + 4, "#666666");
            Svg.Text(html, x, PlotTop + PlotHeight + 16, start.UtcDateTime.ToString(hourly.BucketHours == 24 ? "MM-dd" : "MM-dd HH:00", CultureInfo.InvariantCulture));
        }

        // Each action is one group of bars, stacked on the actions drawn before it.
        var stacked = new double[hourly.Hours];
        foreach (var series in shown)
        {
            html.Append("<g class=\"series\" data-action=\"").Append(series.Action.ToString(CultureInfo.InvariantCulture)).Append("\">");
            for (var index = 0; index < hourly.Hours; index++)
            {
                var count = series.Counts[index];
                if (count == 0)
                {
                    continue;
                }

                var height = count * scale;
                // Added before drawing, because a rectangle is placed by its top edge. At 5 units
                // per report, 10 reports and then 4 put the second bar's top at 212 - 70 = 142 and
                // its foot at 162, where the first begins.
                stacked[index] += height;
                var start = (hourly.From + (index * bucket)).UtcDateTime.ToString(hourly.BucketHours == 24 ? "yyyy-MM-dd" : "yyyy-MM-dd HH:00", CultureInfo.InvariantCulture);
                // Bars wider than 3 units give up one unit on each side as a gap; narrower ones
                // touch, and none is thinner than 0.5.
                Svg.Rect(html, PlotLeft + (index * barWidth) + (barWidth > 3 ? 1 : 0), PlotTop + PlotHeight - stacked[index], Math.Max(0.5, barWidth - (barWidth > 3 ? 2 : 0)), height,
                    ActionColours.Of(series.Action), $"{start} UTC: {count} {series.Name}");
            }

            html.Append("</g>");
        }

        Svg.Line(html, PlotLeft, PlotTop + PlotHeight, Width - 8, PlotTop + PlotHeight, "#666666");
        foreach (var (series, label, x, row) in legend)
        {
            var y = LegendTop + (row * LegendRow);
            Svg.Rect(html, x, y - 10, 12, 12, ActionColours.Of(series.Action));
            Svg.Text(html, x + 16, y, label);
        }

        if (shown.Count == 0)
        {
            Svg.Text(html, PlotLeft + (plotWidth / 2), PlotTop + (PlotHeight / 2), "no reports in these hours", "middle");
        }

        html.Append("</g></svg>");
    }

    /// <summary>
    /// Places entries from left to right, estimating each width from its label's length, since the
    /// text cannot be measured here: 13 characters take 28 + 84.5 = 112.5 units. Rows only grow, so
    /// Render reads the row count from the last entry.
    /// </summary>
    private static List<(HourlySeries Series, string Label, double X, int Row)> Legend(List<HourlySeries> shown)
    {
        var entries = new List<(HourlySeries, string, double, int)>();
        var (x, row) = (PlotLeft, 0);
        foreach (var series in shown)
        {
            var label = $"{series.Name} ({series.Counts.Sum().ToString("#,0", CultureInfo.InvariantCulture)})";
            var width = 28 + (label.Length * 6.5);
            // An entry too wide for a whole row stays where it is when it is the row's first;
            // wrapping it would only leave an empty row.
            if (x + width > Width && x > PlotLeft)
            {
                (x, row) = (PlotLeft, row + 1);
            }

            entries.Add((series, label, x, row));
            x += width;
        }

        return entries;
    }

    // Hours between time labels: 3 for a day, 12 or 24 for a week, whole days beyond.
    private static int LabelEvery(int hours) => hours switch
    {
        <= 24 => 3,
        <= 72 => 12,
        <= 8 * 24 => 24,
        <= 31 * 24 => 4 * 24,
        _ => Math.Max(24, hours / 8 / 24 * 24),
    };
}

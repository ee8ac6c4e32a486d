using System.Globalization;
using System.Text;

namespace AdServer.Reports.Dashboard;

/// <summary>Reports per hour as stacked bars, one colour per action, with a legend of the actions seen.</summary>
internal static class HourlyChart
{
    private const double Width = 960;
    private const double PlotLeft = 56;
    private const double PlotTop = 12;
    private const double PlotHeight = 200;
    private const double LegendTop = PlotTop + PlotHeight + 40;

    public static void Render(StringBuilder html, HourlyReports hourly)
    {
        var shown = hourly.Series.Where(s => s.Counts.Any(c => c > 0)).ToList();
        var totals = Enumerable.Range(0, hourly.Hours).Select(h => hourly.Series.Sum(s => s.Counts[h])).ToList();
        var top = NiceTop(totals.Count == 0 ? 0 : totals.Max());
        var plotWidth = Width - PlotLeft - 8;
        var barWidth = plotWidth / hourly.Hours;
        var scale = PlotHeight / top;

        Svg.Open(html, "hourly-chart", Width, LegendTop + 24, "Reports per hour by action").Append("<g font-family=\"sans-serif\" font-size=\"11\">");
        for (var step = 0; step <= 4; step++)
        {
            var value = top * step / 4;
            var y = PlotTop + PlotHeight - (value * scale);
            Svg.Line(html, PlotLeft, y, Width - 8, y, "#dddddd");
            Svg.Text(html, PlotLeft - 6, y + 4, value.ToString("0", CultureInfo.InvariantCulture), "end");
        }

        for (var hour = 0; hour < hourly.Hours; hour += 12)
        {
            var x = PlotLeft + (hour * barWidth);
            Svg.Line(html, x, PlotTop + PlotHeight, x, PlotTop + PlotHeight + 4, "#666666");
            Svg.Text(html, x, PlotTop + PlotHeight + 16, hourly.From.AddHours(hour).UtcDateTime.ToString("MM-dd HH:00", CultureInfo.InvariantCulture));
        }

        // Each action is one group of bars, stacked on the actions drawn before it.
        var stacked = new double[hourly.Hours];
        foreach (var series in shown)
        {
            html.Append("<g class=\"series\" data-action=\"").Append(series.Action.ToString(CultureInfo.InvariantCulture)).Append("\">");
            for (var hour = 0; hour < hourly.Hours; hour++)
            {
                var count = series.Counts[hour];
                if (count == 0)
                {
                    continue;
                }

                var height = count * scale;
                stacked[hour] += height;
                var start = hourly.From.AddHours(hour).UtcDateTime.ToString("yyyy-MM-dd HH:00", CultureInfo.InvariantCulture);
                Svg.Rect(html, PlotLeft + (hour * barWidth) + 1, PlotTop + PlotHeight - stacked[hour], Math.Max(1, barWidth - 2), height,
                    ActionColours.Of(series.Action), $"{start} UTC: {count} {series.Name}");
            }

            html.Append("</g>");
        }

        Svg.Line(html, PlotLeft, PlotTop + PlotHeight, Width - 8, PlotTop + PlotHeight, "#666666");
        var legendX = PlotLeft;
        foreach (var series in shown)
        {
            Svg.Rect(html, legendX, LegendTop - 10, 12, 12, ActionColours.Of(series.Action));
            var label = $"{series.Name} ({series.Counts.Sum()})";
            Svg.Text(html, legendX + 16, LegendTop, label);
            legendX += 28 + (label.Length * 6.5);
        }

        if (shown.Count == 0)
        {
            Svg.Text(html, PlotLeft + (plotWidth / 2), PlotTop + (PlotHeight / 2), "no reports in these hours", "middle");
        }

        html.Append("</g></svg>");
    }

    // The least of 1, 2 or 5 times a power of ten at or above the tallest bar, so the grid reads in round numbers.
    private static double NiceTop(long tallest)
    {
        if (tallest <= 4)
        {
            return 4;
        }

        var power = Math.Pow(10, Math.Floor(Math.Log10(tallest)));
        foreach (var factor in new[] { 1.0, 2, 4, 5, 10 })
        {
            if (factor * power >= tallest)
            {
                return factor * power;
            }
        }

        return 10 * power;
    }
}

/*
 * Appends SVG markup piece by piece to a StringBuilder the caller passes in, so shapes appear in
 * call order and later ones paint over earlier ones. A drawing begins with Open, and the caller
 * appends the closing svg tag after the last shape. Coordinates go through Number and readable
 * text through Encode.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace AdServer.Reports.Dashboard;

/// <summary>The few SVG pieces the charts are drawn with; every text is HTML-encoded, every number written invariantly.</summary>
internal static class Svg
{
    /// <summary>
    /// Rounds to at most two decimals and drops trailing zeros: 12.5 stays 12.5, 3.14159 becomes
    /// 3.14. A culture with a decimal comma would break the attributes.
    /// </summary>
    public static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The viewBox repeats width and height, so one drawing unit is one pixel at that size. Returns
    /// the same builder for chaining.
    /// </summary>
    public static StringBuilder Open(StringBuilder html, string id, double width, double height, string label) =>
        html.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" id=\"").Append(id).Append("\" role=\"img\" width=\"").Append(Number(width))
            .Append("\" height=\"").Append(Number(height)).Append("\" viewBox=\"0 0 ").Append(Number(width)).Append(' ').Append(Number(height))
            .Append("\" aria-label=\"").Append(Encode(label)).Append("\">");

    public static void Rect(StringBuilder html, double x, double y, double width, double height, string fill, string? title = null)
    {
        html.Append("<rect x=\"").Append(Number(x)).Append("\" y=\"").Append(Number(y)).Append("\" width=\"").Append(Number(width))
            .Append("\" height=\"").Append(Number(height)).Append("\" fill=\"").Append(fill).Append('"');
        // The start tag is still open here: it either closes itself or takes a title child, which
        // browsers show as a tooltip.
        if (title is null)
        {
            html.Append(" />");
            return;
        }

        html.Append("><title>").Append(Encode(title)).Append("</title></rect>");
    }

    public static void Line(StringBuilder html, double x1, double y1, double x2, double y2, string stroke) =>
        html.Append("<line x1=\"").Append(Number(x1)).Append("\" y1=\"").Append(Number(y1)).Append("\" x2=\"").Append(Number(x2))
            .Append("\" y2=\"").Append(Number(y2)).Append("\" stroke=\"").Append(stroke).Append("\" />");

    /// <summary>
    /// With anchor "middle" the text is centred on x, with "end" it finishes there; y is the
    /// baseline.
    /// </summary>
    public static void Text(StringBuilder html, double x, double y, string text, string anchor = "start", string weight = "normal") =>
        html.Append("<text x=\"").Append(Number(x)).Append("\" y=\"").Append(Number(y)).Append("\" text-anchor=\"").Append(anchor)
            .Append("\" font-weight=\"").Append(weight).Append("\">").Append(Encode(text)).Append("</text>");

    /// <summary>
    /// Escapes quotes as well as angle brackets and ampersands, so the result fits both the
    /// aria-label attribute and element content.
    /// </summary>
    public static string Encode(string text) => HtmlEncoder.Default.Encode(text);
}

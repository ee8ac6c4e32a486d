using System.Globalization;

namespace AdServer.Reports;

/// <summary>
/// Which reports the dashboard, "stats.json" and the export count: the hours from
/// <paramref name="From"/> up to <paramref name="To"/> (UTC, whole hours, <paramref name="To"/> not
/// included), and optionally one app, one source and one type.
/// </summary>
/// <param name="From">The start of the first hour.</param>
/// <param name="To">The end of the last hour.</param>
/// <param name="AppId">Only this "APP_ID", or null for every app.</param>
/// <param name="Source">Only this "AD_SOURCE", or null.</param>
/// <param name="Type">Only this "AD_TYPE", or null.</param>
public sealed record ReportFilter(DateTimeOffset From, DateTimeOffset To, string? AppId = null, int? Source = null, int? Type = null)
{
    /// <summary>The longest span a filter may cover.</summary>
    public static readonly TimeSpan LongestSpan = TimeSpan.FromDays(400);

    /// <summary>The named spans of "range=", each ending with the current hour.</summary>
    public static readonly IReadOnlyDictionary<string, TimeSpan> Ranges = new Dictionary<string, TimeSpan>(StringComparer.Ordinal)
    {
        ["24h"] = TimeSpan.FromHours(24),
        ["7d"] = TimeSpan.FromDays(7),
        ["30d"] = TimeSpan.FromDays(30),
    };

    /// <summary>The span shown when none is asked for.</summary>
    public const string DefaultRange = "7d";

    /// <summary>The number of hours covered.</summary>
    public int Hours => (int)(To - From).TotalHours;

    /// <summary>The hours of the named range ending with the hour of <paramref name="now"/>, for every app, source and type.</summary>
    public static ReportFilter Last(TimeSpan span, DateTimeOffset now)
    {
        var to = StartOfHour(now).AddHours(1);
        return new ReportFilter(to - span, to);
    }

    /// <summary>
    /// Reads "range" (24h, 7d, 30d) or "from" and "to" (UTC dates or times, rounded out to whole
    /// hours), and "app", "source" and "type". Throws <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static ReportFilter Parse(Func<string, string?> query, DateTimeOffset now)
    {
        var range = query("range");
        var fromText = query("from");
        var toText = query("to");
        ReportFilter filter;
        if (fromText is not null || toText is not null)
        {
            if (range is not null)
            {
                throw new FormatException("give either \"range\" or \"from\" and \"to\", not both");
            }

            var to = toText is null ? StartOfHour(now).AddHours(1) : CeilingHour(Time("to", toText));
            var from = fromText is null ? to - Ranges[DefaultRange] : StartOfHour(Time("from", fromText));
            if (to <= from)
            {
                throw new FormatException("\"to\" must be later than \"from\"");
            }

            if (to - from > LongestSpan)
            {
                throw new FormatException($"the span from \"from\" to \"to\" is longer than {LongestSpan.TotalDays:0} days");
            }

            filter = new ReportFilter(from, to);
        }
        else
        {
            range ??= DefaultRange;
            if (!Ranges.TryGetValue(range, out var span))
            {
                throw new FormatException($"\"range\" is \"{range}\", not one of {string.Join(", ", Ranges.Keys)}");
            }

            filter = Last(span, now);
        }

        return filter with
        {
            AppId = query("app") is { Length: > 0 } app ? app : null,
            Source = Number(query("source"), "source", -1, 2),
            Type = Number(query("type"), "type", 0, 2),
        };
    }

    /// <summary>The query string that asks for this filter (without "?").</summary>
    public string ToQuery(bool withFilters = true)
    {
        var parts = new List<string>
        {
            "from=" + Uri.EscapeDataString(From.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm'Z'", CultureInfo.InvariantCulture)),
            "to=" + Uri.EscapeDataString(To.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm'Z'", CultureInfo.InvariantCulture)),
        };
        if (withFilters && AppId is not null) parts.Add("app=" + Uri.EscapeDataString(AppId));
        if (withFilters && Source is { } source) parts.Add("source=" + source.ToString(CultureInfo.InvariantCulture));
        if (withFilters && Type is { } type) parts.Add("type=" + type.ToString(CultureInfo.InvariantCulture));
        return string.Join("&", parts);
    }

    /// <summary>The same filter over whole days (UTC): the start rounded down, the end up.</summary>
    public ReportFilter WholeDays()
    {
        var from = new DateTimeOffset(From.UtcDateTime.Date, TimeSpan.Zero);
        var to = new DateTimeOffset(To.UtcDateTime.Date, TimeSpan.Zero);
        return this with { From = from, To = to < To ? to.AddDays(1) : to };
    }

    private static DateTimeOffset Time(string name, string text)
    {
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
        {
            return time;
        }

        throw new FormatException($"\"{name}\" is \"{text}\", not a date or time (UTC), e.g. 2026-12-01 or 2026-12-01T06:00Z");
    }

    private static int? Number(string? text, string name, int min, int max)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        throw new FormatException($"\"{name}\" is \"{text}\", not a whole number from {min} to {max}");
    }

    private static DateTimeOffset StartOfHour(DateTimeOffset time)
    {
        var utc = time.ToUniversalTime();
        return new DateTimeOffset(utc.Year, utc.Month, utc.Day, utc.Hour, 0, 0, TimeSpan.Zero);
    }

    private static DateTimeOffset CeilingHour(DateTimeOffset time)
    {
        var start = StartOfHour(time);
        return start == time ? start : start.AddHours(1);
    }
}

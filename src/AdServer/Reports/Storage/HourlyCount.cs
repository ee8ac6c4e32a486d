namespace AdServer.Reports.Storage;

/// <summary>The key of one row of the hourly counts: the hour (since 1970, UTC) and a report's app, source, type and action.</summary>
internal readonly record struct HourlyCount(long Hour, string AppId, int Source, int Type, int Action) : IComparable<HourlyCount>
{
    public static long HourOf(DateTimeOffset time) => (long)Math.Floor(time.ToUnixTimeSeconds() / 3600.0);

    public static DateTimeOffset StartOf(long hour) => DateTimeOffset.FromUnixTimeSeconds(hour * 3600);

    /// <summary>The day (since 1970, UTC) of this count's hour.</summary>
    public long Day => Hour / 24;

    /// <summary>The hourly counts added up per day, in key order (the day in place of the hour).</summary>
    public static List<KeyValuePair<HourlyCount, long>> DaysOf(List<KeyValuePair<HourlyCount, long>> hours)
    {
        var days = new Dictionary<HourlyCount, long>();
        foreach (var (key, count) in hours)
        {
            var day = key with { Hour = key.Day };
            days[day] = days.GetValueOrDefault(day) + count;
        }

        return InKeyOrder(days);
    }

    public static HourlyCount Of(ReportEntry report) =>
        new(HourOf(report.ReceivedAt), report.AppId, report.AdSource, report.AdType, report.AdAction);

    /// <summary>
    /// The batch's reports counted per key, in key order: every batch updates its rows in the same
    /// order, so two concurrent commits never wait on each other's rows crosswise.
    /// </summary>
    public static List<KeyValuePair<HourlyCount, long>> CountsOf(IReadOnlyList<PendingReport> batch)
    {
        var counts = new Dictionary<HourlyCount, long>();
        for (var i = 0; i < batch.Count; i++)
        {
            var key = Of(batch[i].Report);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        return InKeyOrder(counts);
    }

    private static List<KeyValuePair<HourlyCount, long>> InKeyOrder(Dictionary<HourlyCount, long> counts)
    {
        var sorted = counts.ToList();
        sorted.Sort((a, b) => a.Key.CompareTo(b.Key));
        return sorted;
    }

    public int CompareTo(HourlyCount other)
    {
        var order = Hour.CompareTo(other.Hour);
        if (order == 0) order = string.CompareOrdinal(AppId, other.AppId);
        if (order == 0) order = Source.CompareTo(other.Source);
        if (order == 0) order = Type.CompareTo(other.Type);
        return order != 0 ? order : Action.CompareTo(other.Action);
    }
}

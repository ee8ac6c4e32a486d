namespace Ads.Mediation;

/// <summary>
/// The weighted choice among a cached priority list: a number R from 0 to the total weight, both
/// ends included, walked against the entries' running bounds; a tie at a bound goes to the earlier
/// entry, so the first entry covers one value more than its weight.
/// </summary>
internal static class WeightedPick
{
    /// <summary>The sum of the positive weights (entries of weight 0 or less never win).</summary>
    public static long TotalWeight(IReadOnlyList<ServedAd> list)
    {
        long total = 0;
        foreach (var entry in list)
            if (entry.Priority > 0)
                total += entry.Priority;
        return total;
    }

    /// <summary>The module id the number <paramref name="R"/> falls on, or null when it falls on none.</summary>
    public static string? Pick(IReadOnlyList<ServedAd> list, long R)
    {
        long low = 0;
        foreach (var entry in list)
        {
            if (entry.Priority <= 0)
                continue;
            long high = low + entry.Priority;
            if (low <= R && R <= high)
                return entry.adType;
            low = high;
        }
        return null;
    }

    /// <summary>A random pick; null for a list without a positive weight.</summary>
    public static string? Pick(IReadOnlyList<ServedAd> list, Random random)
    {
        long total = TotalWeight(list);
        return total == 0 ? null : Pick(list, random.NextInt64(0, total + 1));
    }
}

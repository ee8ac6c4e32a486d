namespace Ads.House;

/// <summary>
/// The weighted pick of a cached house ad for when the ad server gives no choice. The draw runs
/// from 0 to the sum of all weights inclusive, and each positive weight p takes the closed range
/// [d, d + p] after the ones before it, so the first positive ad holds one value more than its
/// weight; ads of weight 0 or less are never picked.
/// </summary>
internal static class HouseAdPicker
{
    /// <summary>The upper end of the draw: the sum of every weight in the list, negative ones included.</summary>
    public static long DrawBound(IReadOnlyList<TarvikLocalAd> ads)
    {
        long total = 0;
        foreach (var ad in ads)
            total += ad.Ad_Priority;
        return total;
    }

    /// <summary>A uniform draw from 0 to <see cref="DrawBound"/> inclusive; 0 when the bound is negative.</summary>
    public static long Draw(IReadOnlyList<TarvikLocalAd> ads, Random random)
    {
        long total = DrawBound(ads);
        return total < 0 ? 0 : random.NextInt64(0, total + 1);
    }

    /// <summary>The ad whose range holds <paramref name="r"/>, or null when none does (no positive weight).</summary>
    public static TarvikLocalAd? PickAt(IReadOnlyList<TarvikLocalAd> ads, long r)
    {
        long d = 0;
        foreach (var ad in ads)
        {
            int p = ad.Ad_Priority;
            if (p <= 0)
                continue;
            if (d <= r && r <= d + p)
                return ad;
            d += p;
        }
        return null;
    }
}

namespace AdServer.Choice;

/// <summary>
/// Picks one item with probability proportional to its weight. Items of weight 0 or less are
/// never picked; when no item has a positive weight there is no pick.
/// </summary>
internal static class WeightedChoice
{
    public static bool TryPick<T>(IReadOnlyList<T> items, Func<T, int> weightOf, Random random, out T picked)
    {
        long total = 0;
        foreach (var item in items)
        {
            total += Math.Max(0, weightOf(item));
        }

        picked = default!;
        if (total == 0)
        {
            return false;
        }

        // r falls in exactly one item's half-open range [bound, bound + weight).
        var r = random.NextInt64(total);
        long bound = 0;
        foreach (var item in items)
        {
            var weight = weightOf(item);
            if (weight <= 0)
            {
                continue;
            }

            bound += weight;
            if (r < bound)
            {
                picked = item;
                return true;
            }
        }

        throw new InvalidOperationException("the weights changed while picking");
    }
}

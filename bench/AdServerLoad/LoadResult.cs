namespace AdServerLoad;

/// <summary>The figures of one run.</summary>
internal sealed record LoadResult(LoadSettings Settings, TimeSpan Elapsed, double[] LatenciesMs, int Failures)
{
    public double PostsPerSecond => Settings.Posts / Elapsed.TotalSeconds;

    /// <summary>The latency that <paramref name="fraction"/> of the posts did not exceed (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        var sorted = LatenciesMs.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

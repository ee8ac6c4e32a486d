namespace Ads.Mediation;

/// <summary>
/// The last few finished report posts, newest first, for tools that show what was sent. A fixed
/// ring: recording one overwrites the oldest and allocates nothing.
/// </summary>
internal sealed class SentReports
{
    public const int DefaultCapacity = 8;

    private readonly SentReport[] ring;
    private int next;

    public SentReports(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new SentReport[capacity];
    }

    public int Capacity => ring.Length;

    /// <summary>How many are held (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>How many have been recorded since the start, the overwritten ones included.</summary>
    public long Total { get; private set; }

    /// <summary>The <paramref name="index"/>-th newest; 0 is the last one recorded.</summary>
    public SentReport this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {Count} reports are held.");
            return ring[(next - 1 - index + ring.Length) % ring.Length];
        }
    }

    public void Record(SentReport report)
    {
        ring[next] = report;
        next = (next + 1) % ring.Length;
        Count = Math.Min(Count + 1, ring.Length);
        Total++;
    }
}

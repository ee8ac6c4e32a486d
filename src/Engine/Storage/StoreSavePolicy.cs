namespace Engine.Storage;

/// <summary>
/// Decides when the key-value store writes its changes on its own. A change is written at most
/// once a second, so a value changed every frame (a slider being dragged) costs one write a
/// second; a write that fails is tried again after a wait that doubles up to a minute, and only
/// the first failure of a run of failures is worth reporting. Writes a part asks for are not held
/// back; they only count as attempts.
/// </summary>
internal sealed class StoreSavePolicy
{
    /// <summary>The least time between two writes the store makes on its own.</summary>
    public const double WriteIntervalSeconds = 1.0;

    /// <summary>The longest wait before a failed write is tried again.</summary>
    public const double LongestRetrySeconds = 64.0;

    private double nextWriteAt = double.NegativeInfinity;
    private int failuresInARow;

    /// <summary>Whether a write of pending changes may happen now.</summary>
    public bool IsDue(double now) => now >= nextWriteAt;

    /// <summary>A write succeeded; true when it ends a run of failures.</summary>
    public bool Succeeded(double now)
    {
        bool recovered = failuresInARow > 0;
        failuresInARow = 0;
        nextWriteAt = now + WriteIntervalSeconds;
        return recovered;
    }

    /// <summary>A write failed; true when it is the first failure of a run, the one to report.</summary>
    public bool Failed(double now)
    {
        failuresInARow++;
        nextWriteAt = now + RetrySeconds(failuresInARow);
        return failuresInARow == 1;
    }

    /// <summary>The wait after the n-th failure in a row: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    public static double RetrySeconds(int failuresInARow) =>
        Math.Min(LongestRetrySeconds, Math.Pow(2, Math.Min(failuresInARow, 30)));
}

namespace AdServerLoad;

/// <summary>What one wrk run saw: posts answered with success, answered otherwise, lost to socket errors, and its length.</summary>
internal sealed record WrkResult(long Answered, long Failed, long SocketErrors, double Seconds, string LatencyMax)
{
    public double PerSecond => Answered / Seconds;

    public static WrkResult Sum(IReadOnlyList<WrkResult> runs) => new(
        runs.Sum(r => r.Answered), runs.Sum(r => r.Failed), runs.Sum(r => r.SocketErrors), runs.Max(r => r.Seconds), runs[0].LatencyMax);
}

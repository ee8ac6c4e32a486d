namespace AdServer.Reports;

/// <summary>
/// What became of a set of ad requests. Every request ends in a load or a failed load, so the
/// requests are the Loaded plus the FailedToLoad reports; click-through is clicks per show.
/// </summary>
/// <param name="Loaded">Loaded reports.</param>
/// <param name="Shown">Shown reports.</param>
/// <param name="Clicked">Clicked reports.</param>
/// <param name="Failed">FailedToLoad reports.</param>
public abstract record RequestOutcomes(long Loaded, long Shown, long Clicked, long Failed)
{
    /// <summary>Loaded plus failed.</summary>
    public long Requests => Loaded + Failed;

    /// <summary>The share of requests that loaded, 0 to 1 (0 without requests).</summary>
    public double LoadedShare => Share(Loaded, Requests);

    /// <summary>Shows per request (a banner shown again after a hide counts again).</summary>
    public double ShownShare => Share(Shown, Requests);

    /// <summary>Clicks per show.</summary>
    public double ClickThrough => Share(Clicked, Shown);

    /// <summary>The share of requests that failed to load.</summary>
    public double FailedShare => Share(Failed, Requests);

    /// <summary>Whether there is anything to draw: a request, a show or a click.</summary>
    public bool IsEmpty => Requests == 0 && Shown == 0 && Clicked == 0;

    private static double Share(long part, long whole) => whole == 0 ? 0 : (double)part / whole;
}

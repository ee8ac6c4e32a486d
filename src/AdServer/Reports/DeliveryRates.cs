namespace AdServer.Reports;

/// <summary>
/// What became of the ad requests of one source and type. Every request ends in a load or a failed
/// load, so the requests are the Loaded plus the FailedToLoad reports; click-through is clicks per show.
/// </summary>
/// <param name="Source">The "AD_SOURCE" number.</param>
/// <param name="SourceName">Its name ("AdMob").</param>
/// <param name="Type">The "AD_TYPE" number.</param>
/// <param name="TypeName">Its name ("Banner").</param>
/// <param name="Loaded">Loaded reports.</param>
/// <param name="Shown">Shown reports.</param>
/// <param name="Clicked">Clicked reports.</param>
/// <param name="Failed">FailedToLoad reports.</param>
public sealed record DeliveryRates(int Source, string SourceName, int Type, string TypeName, long Loaded, long Shown, long Clicked, long Failed)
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

    private static double Share(long part, long whole) => whole == 0 ? 0 : (double)part / whole;
}

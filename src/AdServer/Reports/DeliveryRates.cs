namespace AdServer.Reports;

/// <summary>What became of the ad requests of one source and type.</summary>
/// <param name="Source">The "AD_SOURCE" number.</param>
/// <param name="SourceName">Its name ("AdMob").</param>
/// <param name="Type">The "AD_TYPE" number.</param>
/// <param name="TypeName">Its name ("Banner").</param>
/// <param name="Loaded">Loaded reports.</param>
/// <param name="Shown">Shown reports.</param>
/// <param name="Clicked">Clicked reports.</param>
/// <param name="Failed">FailedToLoad reports.</param>
public sealed record DeliveryRates(int Source, string SourceName, int Type, string TypeName, long Loaded, long Shown, long Clicked, long Failed)
    : RequestOutcomes(Loaded, Shown, Clicked, Failed);

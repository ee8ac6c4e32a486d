namespace AdServer.Reports;

/// <summary>What became of the ad requests of one app, over every source and type.</summary>
/// <param name="AppId">The "APP_ID".</param>
/// <param name="AppName">Its name in the catalogue (the id for an app the catalogue no longer has).</param>
/// <param name="Loaded">Loaded reports.</param>
/// <param name="Shown">Shown reports.</param>
/// <param name="Clicked">Clicked reports.</param>
/// <param name="Failed">FailedToLoad reports.</param>
public sealed record AppRates(string AppId, string AppName, long Loaded, long Shown, long Clicked, long Failed)
    : RequestOutcomes(Loaded, Shown, Clicked, Failed);

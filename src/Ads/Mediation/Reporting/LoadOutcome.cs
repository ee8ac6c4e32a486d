namespace Ads.Mediation;

/// <summary>What became of the last request of a source for an ad of one type.</summary>
internal enum LoadOutcome
{
    /// <summary>Nothing has come of a request yet (or none was made).</summary>
    None,

    Loaded,

    FailedToLoad,

    /// <summary>On screen without a loaded event first (the house interstitial reports only this).</summary>
    Shown,

    FailedToShow,
}

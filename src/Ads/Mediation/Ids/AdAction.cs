namespace TarvikDatabaseIds;

/// <summary>What happened to an ad, as reported to the ad server.</summary>
internal enum AdAction
{
    Shown = 1,
    Hidden = 2,
    Closed = 3,
    Clicked = 4,
    FailedToLoad = 5,
    Loaded = 6,
    RewardGiven = 7,
    RewardFailedToShow = 8,
    LeavingApp = 9,
}

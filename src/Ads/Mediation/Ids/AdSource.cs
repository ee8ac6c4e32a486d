namespace TarvikDatabaseIds;

/// <summary>
/// The ad module behind an event. The name of each value is that module's id
/// ("TarvikAds", "AdMob", "AppLovin"); <see cref="none"/> marks a report no module produced.
/// </summary>
public enum AdSource
{
    none = -1,
    TarvikAds = 0,
    AdMob = 1,
    AppLovin = 2,
}

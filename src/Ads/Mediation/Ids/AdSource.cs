namespace TarvikDatabaseIds;

/// <summary>
/// The ad module behind an event. The name of each value is that module's id
/// ("TarvikAds", "AdMob", "AppLovin"); <see cref="none"/> marks a report no module produced.
/// </summary>
public enum AdSource
{
    /// <summary>No module: a report that no module produced, or no forced source.</summary>
    none = -1,
    /// <summary>The maker's own house ads.</summary>
    TarvikAds = 0,
    /// <summary>The AdMob network.</summary>
    AdMob = 1,
    /// <summary>The AppLovin MAX network.</summary>
    AppLovin = 2,
}

using TarvikDatabaseIds;

namespace Invaders.Ads.Mediation;

/// <summary>AdMob ad unit ids per platform, read from the resource "AdMobSettings". The Android ids serve Google and Amazon.</summary>
public sealed record AdMobModuleSettings
{
    public bool AndroidEnabled { get; init; } = true;
    public string AndroidBanner { get; init; } = "";
    public string AndroidInt { get; init; } = "";
    public string AndroidReward { get; init; } = "";
    public bool iOSEnabled { get; init; } = true;
    public string iOSBanner { get; init; } = "";
    public string iOSInt { get; init; } = "";
    public string iOSReward { get; init; } = "";
    public Device DevTarget { get; init; } = Device.Google;
}

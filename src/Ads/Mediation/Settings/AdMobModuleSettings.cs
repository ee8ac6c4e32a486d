using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>AdMob ad unit ids per platform, read from the resource "AdMobSettings". The Android ids serve Google and Amazon.</summary>
public sealed record AdMobModuleSettings(
    bool AndroidEnabled = true,
    string AndroidBanner = "",
    string AndroidInt = "",
    string AndroidReward = "",
    bool iOSEnabled = true,
    string iOSBanner = "",
    string iOSInt = "",
    string iOSReward = "",
    Device DevTarget = Device.Google);

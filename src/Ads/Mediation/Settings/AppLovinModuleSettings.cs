using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>AppLovin SDK key and ad unit ids per platform, read from the resource "AppLovinSettings".</summary>
public sealed record AppLovinModuleSettings(
    string AppLovinSDKKey = "",
    bool AndroidEnabled = true,
    string AndroidBanner = "",
    string AndroidInt = "",
    string AndroidReward = "",
    bool iOSEnabled = true,
    string iOSBanner = "",
    string iOSInt = "",
    string iOSReward = "",
    Device DevTarget = Device.Google);

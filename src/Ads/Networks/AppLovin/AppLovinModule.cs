using Engine.Core;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Networks.AppLovin;

/// <summary>
/// The AppLovin ad module the mediation holds. It takes the SDK key and the device's ad unit ids and
/// puts one <see cref="AppLovinVantor"/> on the scene object "AdMobVantorModule", the object the
/// AdMob module uses too; a second module in the same scene reuses that component as it is.
/// </summary>
internal sealed class AppLovinModule : NetworkAdModule<AppLovinVantor>
{
    public GameObject AppLovinVantorModule;

    public AppLovinVantor vantorModule;

    private readonly AdSettingsLoader settingsLoader;

    public AppLovinModule(TarvikAdHandlers AD_HANDLER, Device CURR_DEVICE)
    {
        settingsLoader = VantorModuleObject.SettingsLoader(AD_HANDLER);
        var settings = LoadSettings(CURR_DEVICE);
        string key = settings.AppLovinSDKKey;
        var units = NetworkAdUnits.For(CURR_DEVICE, settings.DevTarget,
            new NetworkAdUnits(settings.AndroidBanner, settings.AndroidInt, settings.AndroidReward),
            new NetworkAdUnits(settings.iOSBanner, settings.iOSInt, settings.iOSReward));
        (AppLovinVantorModule, vantorModule) = VantorModuleObject.Attach<AppLovinVantor>(AD_HANDLER,
            vantor => vantor.InitilizeModule(AD_HANDLER, key, units.Banner, units.Interstitial, units.Reward));
    }

    /// <summary>The AppLovin record, checked for the device as given: an empty SDK key is an error, empty ids a warning.</summary>
    public AppLovinModuleSettings LoadSettings(Device CURR_DEVICE) => settingsLoader.LoadSettings(SettingsOwners.AppLovinModule, CURR_DEVICE);

    protected override AppLovinVantor Vantor => vantorModule;
}

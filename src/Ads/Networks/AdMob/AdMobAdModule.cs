using Engine.Core;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Networks.AdMob;

/// <summary>
/// The AdMob ad module the mediation holds. It picks the device's ad unit ids and puts one
/// <see cref="AdMobVantor"/> on the scene object "AdMobVantorModule", which the AppLovin module
/// shares; a second module in the same scene reuses that component as it is.
/// </summary>
internal sealed class AdMobAdModule : NetworkAdModule<AdMobVantor>
{
    public GameObject AdMobVantorModule;

    public AdMobVantor vantorModule;

    private readonly AdSettingsLoader settingsLoader;

    public AdMobAdModule(TarvikAdHandlers AD_HANDLER, Device CURR_DEVICE)
    {
        settingsLoader = VantorModuleObject.SettingsLoader(AD_HANDLER);
        var settings = LoadSettings(CURR_DEVICE);
        var units = NetworkAdUnits.For(CURR_DEVICE, settings.DevTarget,
            new NetworkAdUnits(settings.AndroidBanner, settings.AndroidInt, settings.AndroidReward),
            new NetworkAdUnits(settings.iOSBanner, settings.iOSInt, settings.iOSReward));
        (AdMobVantorModule, vantorModule) = VantorModuleObject.Attach<AdMobVantor>(AD_HANDLER,
            vantor => vantor.InitilizeModule(AD_HANDLER, units.Banner, units.Interstitial, units.Reward));
    }

    /// <summary>The AdMob record, checked for the device as given (a development build is not checked).</summary>
    public AdMobModuleSettings LoadSettings(Device CURR_DEVICE) => settingsLoader.LoadSettings(SettingsOwners.AdMobAdModule, CURR_DEVICE);

    protected override AdMobVantor Vantor => vantorModule;
}

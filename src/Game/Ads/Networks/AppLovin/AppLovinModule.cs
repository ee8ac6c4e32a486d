using Engine.Core;
using Invaders.Ads.Mediation;
using TarvikDatabaseIds;

namespace Invaders.Ads.Networks.AppLovin;

/// <summary>
/// The AppLovin ad module the mediation holds. It takes the SDK key and the device's ad unit ids and
/// puts one <see cref="AppLovinVantor"/> on the scene object "AdMobVantorModule", the object the
/// AdMob module uses too; a second module in the same scene reuses that component as it is.
/// </summary>
public sealed class AppLovinModule : iAdModule
{
    public GameObject AppLovinVantorModule;

    public AppLovinVantor vantorModule;

    private readonly AdSettingsLoader settingsLoader;

    public AppLovinModule(TarvikAdHandlers AD_HANDLER, Device CURR_DEVICE)
    {
        ArgumentNullException.ThrowIfNull(AD_HANDLER);
        var host = AD_HANDLER.mainThread;
        settingsLoader = new AdSettingsLoader(host.Context.Resources, host.Context.Log);
        var settings = LoadSettings(CURR_DEVICE);
        string key = settings.AppLovinSDKKey;
        var device = CURR_DEVICE == Device.Development ? settings.DevTarget : CURR_DEVICE;
        var units = NetworkAdUnits.For(device,
            new NetworkAdUnits(settings.AndroidBanner, settings.AndroidInt, settings.AndroidReward),
            new NetworkAdUnits(settings.iOSBanner, settings.iOSInt, settings.iOSReward));

        var scene = host.Scene;
        AppLovinVantorModule = scene.Find(NetworkAdTexts.VantorObjectName) ?? scene.CreateObject(NetworkAdTexts.VantorObjectName);
        var existing = AppLovinVantorModule.GetComponent<AppLovinVantor>();
        if (existing is not null)
        {
            vantorModule = existing;
            return;
        }
        vantorModule = AppLovinVantorModule.AddComponent<AppLovinVantor>();
        vantorModule.InitilizeModule(AD_HANDLER, key, units.Banner, units.Interstitial, units.Reward);
    }

    /// <summary>The AppLovin record, checked for the device as given: an empty SDK key is an error, empty ids a warning.</summary>
    public AppLovinModuleSettings LoadSettings(Device CURR_DEVICE) => settingsLoader.LoadSettings(SettingsOwners.AppLovinModule, CURR_DEVICE);

    public void ShowBannerAd() => vantorModule.ShowBannerAd();

    public void HideBannerAd() => vantorModule.HideBannerAd();

    public void DestroyBannerAd() => vantorModule.DestroyBannerAd();

    public void ShowInterstitialAd() => vantorModule.ShowInterstitialAd();

    public void HideInterstitial() => vantorModule.HideInterstitial();

    public void ShowRewardVideo() => vantorModule.ShowRewardVideo();

    public void HideRewardVideo() => vantorModule.HideRewardVideo();
}

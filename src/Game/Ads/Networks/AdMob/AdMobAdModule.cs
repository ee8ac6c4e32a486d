using Engine.Core;
using Invaders.Ads.Mediation;
using TarvikDatabaseIds;

namespace Invaders.Ads.Networks.AdMob;

/// <summary>
/// The AdMob ad module the mediation holds. It picks the device's ad unit ids and puts one
/// <see cref="AdMobVantor"/> on the scene object "AdMobVantorModule", which the AppLovin module
/// shares; a second module in the same scene reuses that component as it is.
/// </summary>
public sealed class AdMobAdModule : iAdModule
{
    public GameObject AdMobVantorModule;

    public AdMobVantor vantorModule;

    private readonly AdSettingsLoader settingsLoader;

    public AdMobAdModule(TarvikAdHandlers AD_HANDLER, Device CURR_DEVICE)
    {
        ArgumentNullException.ThrowIfNull(AD_HANDLER);
        var host = AD_HANDLER.mainThread;
        settingsLoader = new AdSettingsLoader(host.Context.Resources, host.Context.Log);
        var settings = LoadSettings(CURR_DEVICE);
        var device = CURR_DEVICE == Device.Development ? settings.DevTarget : CURR_DEVICE;
        var units = NetworkAdUnits.For(device,
            new NetworkAdUnits(settings.AndroidBanner, settings.AndroidInt, settings.AndroidReward),
            new NetworkAdUnits(settings.iOSBanner, settings.iOSInt, settings.iOSReward));

        var scene = host.Scene;
        AdMobVantorModule = scene.Find(NetworkAdTexts.VantorObjectName) ?? scene.CreateObject(NetworkAdTexts.VantorObjectName);
        var existing = AdMobVantorModule.GetComponent<AdMobVantor>();
        if (existing is not null)
        {
            vantorModule = existing;
            return;
        }
        vantorModule = AdMobVantorModule.AddComponent<AdMobVantor>();
        vantorModule.InitilizeModule(AD_HANDLER, units.Banner, units.Interstitial, units.Reward);
    }

    /// <summary>The AdMob record, checked for the device as given (a development build is not checked).</summary>
    public AdMobModuleSettings LoadSettings(Device CURR_DEVICE) => settingsLoader.LoadSettings(SettingsOwners.AdMobAdModule, CURR_DEVICE);

    public void ShowBannerAd() => vantorModule.ShowBannerAd();

    public void HideBannerAd() => vantorModule.HideBannerAd();

    public void DestroyBannerAd() => vantorModule.DestroyBannerAd();

    public void ShowInterstitialAd() => vantorModule.ShowInterstitialAd();

    public void HideInterstitial() => vantorModule.HideInterstitial();

    public void ShowRewardVideo() => vantorModule.ShowRewardVideo();

    public void HideRewardVideo() => vantorModule.HideRewardVideo();
}

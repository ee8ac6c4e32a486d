/*
 * Checks that settings given as objects from code end up as the same JSON resources that a file
 * would provide. AdSettingsResources.Register writes a record to the store as text, and
 * SettingsResourceReader or AdSettingsLoader reads it back from there by its setting kind.
 * Registering comes first and does not judge the record; the owner's load does.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Tests.Settings;

public sealed class AdSettingsResourcesTests
{
    private readonly ResourceStore resources = new(folder: null);

    [Fact]
    public void Records_registered_from_code_read_back_as_themselves_under_their_resource_names()
    {
        // False flags and devices other than Google differ from the defaults, so a field lost in
        // writing would break the equality below; the quoted banner id needs JSON escaping.
        var house = new TarvikModuleSettings(DevTarget: Device.Amazon, AndroidAppId: "7", AmazonEnabled: false, AmazonAppId: "8",
            TargetServer: "https://ads.example.org/", DevServer: "http://127.0.0.1:9/", ServeAdsUri: "Choose.php");
        var adMob = new AdMobModuleSettings(AndroidBanner: "b \"quoted\"", iOSEnabled: false, DevTarget: Device.Apple);
        var appLovin = new AppLovinModuleSettings(AppLovinSDKKey: "key", AndroidInt: "i", iOSReward: "r");

        AdSettingsResources.Register(resources, house);
        AdSettingsResources.Register(resources, adMob);
        AdSettingsResources.Register(resources, appLovin);

        var reader = new SettingsResourceReader(resources);
        Assert.Equal(house, reader.Find<TarvikModuleSettings>(AdSetting.TarvikAds));
        Assert.Equal(adMob, reader.Find<AdMobModuleSettings>(AdSetting.AdMob));
        Assert.Equal(appLovin, reader.Find<AppLovinModuleSettings>(AdSetting.AppLovin));
        // The device must be written by name, because the loader refuses a number for DevTarget.
        Assert.Contains("\"DevTarget\": \"Amazon\"", resources.LoadText("TarvikAdSettings"));
    }

    [Fact]
    public void A_registered_record_is_checked_like_a_file_when_its_owner_loads_it()
    {
        AdSettingsResources.Register(resources, new TarvikModuleSettings(AndroidAppId: ""));
        var loader = new AdSettingsLoader(resources, new Log());

        var error = Assert.Throws<InvalidOperationException>(() => loader.LoadSettings(SettingsOwners.TarvikAdManager, Device.Google));
        Assert.StartsWith("TarvikAdManager ERROR 01: ", error.Message);
    }
}

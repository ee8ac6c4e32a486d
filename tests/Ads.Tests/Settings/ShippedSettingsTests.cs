/*
 * Runs real settings files, not JSON written in the tests, through the loader. Most of the checks
 * read the resource folder beside the test program and confirm that its records satisfy the owners
 * and hold the expected values. The last test turns to the library's own source folder, where the
 * same kind of records lie under a sample path, and confirms that a game without a record is
 * stopped and told what to do.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Tests.Settings;

/// <summary>
/// The library ships the reference ad server's sample app's records as samples, under a name the
/// loader never reads; this test project takes them as its own records (see its project file).
/// </summary>
public sealed class ShippedSettingsTests
{
    private readonly Log log = new();
    private readonly AdSettingsLoader loader;

    public ShippedSettingsTests() => loader = new AdSettingsLoader(new ResourceStore(ResourceStore.DefaultFolder), log);

    [Theory]
    [InlineData(Device.Google)]
    [InlineData(Device.Amazon)]
    [InlineData(Device.Apple)]
    [InlineData(Device.Development)]
    public void The_shipped_records_pass_every_owner_without_a_warning(Device device)
    {
        loader.LoadSettings(SettingsOwners.TarvikAdManager, device);
        loader.LoadSettings(SettingsOwners.TarvikAdHandlers, device);
        loader.LoadSettings(SettingsOwners.TarvikAdModule, device);
        loader.LoadSettings(SettingsOwners.AdMobAdModule, device);
        loader.LoadSettings(SettingsOwners.AppLovinModule, device);

        // Entries holds messages of all levels, so even an informational line fails this. An error
        // would already have thrown in one of the loads above.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_shipped_house_record_points_at_the_embedded_ad_server()
    {
        var house = loader.LoadSettings(SettingsOwners.TarvikAdManager, Device.Google);

        // The settings compare by value, so this also requires the fields not listed here to equal
        // their defaults. The asserts that follow spell those defaults out, since a changed
        // default would alter both sides of this comparison alike and go unseen.
        Assert.Equal(new TarvikModuleSettings
        {
            AndroidAppId = "101",
            AmazonAppId = "102",
            iOSAppId = "103",
            TargetServer = "http://127.0.0.1:47811/",
            DevServer = "http://127.0.0.1:47811/",
        }, house);
        Assert.Equal(("AppAds/GetAds.php", "AppAds/GetTarvikAds.php", "AppAds/ServeAds.php", "AppAds/ServeTarvikAds.php", "AppAds/GetTarvikApps.php"),
            (house.GetAdsUri, house.GetLocalAdsUri, house.ServeAdsUri, house.ServeLocalAdsUri, house.AppListUri));
        Assert.Equal((Device.Google, true, true, true), (house.DevTarget, house.AndroidEnabled, house.AmazonEnabled, house.iOSEnabled));
        Assert.Equal(("101", "103", "102", ""), (house.AppIdFor(Device.Google), house.AppIdFor(Device.Apple), house.AppIdFor(Device.Amazon), house.AppIdFor(Device.Development)));
        Assert.Equal("desktop-applovin-test-key", loader.LoadSettings(SettingsOwners.AppLovinModule, Device.Google).AppLovinSDKKey);
    }

    [Fact]
    public void A_game_with_only_the_librarys_resources_has_no_record_and_is_told_where_to_give_its_own()
    {
        // Reads from the repository's source tree and not from the build output, because the
        // output folder holds this project's own records and the lookup would succeed there.
        var libraryResources = new ResourceStore(Path.Combine(Samples.ReadmeSampleTests.RepositoryRoot(), "src", "Ads", "Resources"));
        var alone = new AdSettingsLoader(libraryResources, log);

        // ERROR 00 and not 01 is the point: the samples must not be found under the plain resource
        // name, or a game would run with the sample app's ids.
        var error = Assert.Throws<InvalidOperationException>(() => alone.LoadSettings(SettingsOwners.TarvikAdHandlers, Device.Google));

        Assert.StartsWith("TarvikAdHandler ERROR 00: Tarvik Ads has not been implemented\n", error.Message);
        Assert.Contains("no ad settings record of its own", error.Message);
        Assert.Contains("Resources/TarvikAdSettings.json", error.Message);
        Assert.Contains("ResourceStore.Register(\"TarvikAdSettings\", json)", error.Message);
        // The samples are there to copy from, and the house views' pictures beside them.
        Assert.Contains("\"AndroidAppId\": \"101\"", libraryResources.LoadText("TarvikAds/Samples/TarvikAdSettings"));
        Assert.NotNull(libraryResources.LoadTexture("TarvikAds/Close Icon"));
    }
}

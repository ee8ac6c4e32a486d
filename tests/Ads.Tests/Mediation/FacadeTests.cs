/*
 * Checks the facade the game talks to: how the installer selects device and app id, in what order
 * closing an ad runs its steps, and that bad settings make construction fail. Each test builds the
 * facade on a fresh rig with recording modules.
 */
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Tests.Mediation;

public sealed class FacadeTests : IAsyncLifetime
{
    private AdRig rig = null!;

    public async Task InitializeAsync() => rig = await AdRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// A null installer counts as Google, app 101, just as the Play store's package does; Amazon's
    /// gives 102.
    /// </summary>
    [Theory]
    [InlineData(null, Device.Google, AdRig.GoogleApp)]
    [InlineData("com.android.vending", Device.Google, AdRig.GoogleApp)]
    [InlineData("com.amazon.venezia", Device.Amazon, AdRig.AmazonApp)]
    public async Task The_installer_decides_the_device_its_app_id_and_what_every_report_carries(string? installer, Device device, string app)
    {
        var ads = rig.CreateFacade(installer);
        rig.WaitReady(ads.ads);

        ads.ads.adHandler.OnBannerClicked(AdSource.TarvikAds, "b1");
        rig.Settle();

        Assert.Equal((device, device, app, app), (ads.currentDevice, ads.ads.currentDevice, ads.ads.app, ads.ads.adHandler.appId));
        Assert.Equal(app, (await rig.ReportsAsync())[0].AppId);
    }

    [Fact]
    public void The_close_operations_run_the_manager_step_then_the_event_whose_first_listener_is_that_step()
    {
        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);
        ads.ToggleAdVender(AdSource.AdMob);
        ads.ShowBanner();
        rig.Settle();
        ads.OnInterstitialClosed.AddListener(rig.Modules.Note("game hears OnInterstitialClosed"));
        ads.OnRewardClosed.AddListener(rig.Modules.Note("game hears OnRewardClosed"));
        rig.Modules.Journal.Clear();

        ads.OnInterstitialAdClose();
        ads.OnRewardAdClose();

        // Each close asks for the banner twice: once from the direct manager step, once from the
        // event's first listener. The game's listener was added later, so it is heard last.
        Assert.Equal(new[]
        {
            "AdMob.ShowBannerAd", "AdMob.ShowBannerAd", "game hears OnInterstitialClosed",
            "AdMob.ShowBannerAd", "AdMob.ShowBannerAd", "game hears OnRewardClosed",
        }, rig.Modules.Journal);
    }

    [Fact]
    public void Settings_errors_stop_the_construction()
    {
        // Replaces the rig's settings with ones lacking AndroidAppId, which the default Google
        // device needs; the constructor itself throws, before any frame runs.
        rig.Host.Context.Resources.Register("TarvikAdSettings", """{ "AmazonAppId": "102" }""");

        var error = Assert.Throws<InvalidOperationException>(() => rig.CreateFacade());

        Assert.StartsWith("TarvikAdHandler ERROR 01: Tarvik Ads has not been correctly implemented for Google", error.Message);
    }
}

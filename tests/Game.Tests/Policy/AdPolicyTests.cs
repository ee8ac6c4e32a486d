/*
 * Checks when the ad policy asks for banners and interstitials, by comparing the journal of a test
 * ad server with the expected requests in order. The server starts before each test and is
 * disposed after it. Launch builds a rig on that server, seeds the stored game count and waits
 * until the ads are ready; the test that gets the rig must dispose it.
 */
using Engine.Core;
using Game.Tests.Play;
using Ads.Tests.Mediation;
using Game.AdPolicy;
using TarvikDatabaseIds;

namespace Game.Tests.Policy;

public sealed class AdPolicyTests : IAsyncLifetime
{
    private readonly SceneAdServer server = new();

    public Task InitializeAsync() => server.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>The game scene with its ad policy, talking to the test server, with AdMob forced so every request is answered at once.</summary>
    private (GameRig Rig, AddsTemp Policy) Launch(int? gameCount)
    {
        var rig = new GameRig(dataFolder: server.DataFolder, withAds: true, beforeLoad: context =>
        {
            server.UseHouseSettings(context);
            // A null count writes nothing here, which stands for a launch with no count stored.
            if (gameCount is int count)
                context.Store.SetInt(AddsTemp.GameCountKey, count);
        });
        var policy = rig.MasterMind.GetComponent<AddsTemp>()!;
        var manager = policy.ads!.ads;
        server.Wire(manager);
        policy.ads.ToggleAdVender(AdSource.AdMob);
        Assert.True(rig.Host.RunUntil(() => manager.adsReady), "the ad system did not start");
        rig.Frames(3);
        return (rig, policy);
    }

    /// <summary>
    /// Only a stored 1 brings an interstitial, ahead of the banner; null, 0 and 7 give the banner
    /// alone. The count is 1 after launch in all four rows, even when 7 was stored.
    /// </summary>
    [Theory]
    [InlineData(null, 1, new string[] { "AdMob.ShowBannerAd" })]
    [InlineData(1, 1, new[] { "AdMob.ShowInterstitialAd", "AdMob.ShowBannerAd" })]
    [InlineData(0, 1, new string[] { "AdMob.ShowBannerAd" })]
    [InlineData(7, 1, new string[] { "AdMob.ShowBannerAd" })]
    public void Every_second_launch_asks_for_an_interstitial_before_the_banner(int? stored, int after, string[] requests)
    {
        var (rig, policy) = Launch(stored);
        using (rig)
        {
            Assert.Equal(AddsTemp.TargetFrameRate, rig.Context.TargetFrameRate);
            Assert.Equal(requests, server.Modules.Journal);
            Assert.Equal(after, rig.Context.Store.GetInt(AddsTemp.GameCountKey));

            // Once an interstitial from any source shows, the next launch goes without.
            policy.ads!.ads.adHandler.OnInterstitialShown(AdSource.AdMob);
            // A stored 0 is the third row above, so the launch after this one would ask for the
            // banner only.
            Assert.Equal(0, rig.Context.Store.GetInt(AddsTemp.GameCountKey));
        }
    }

    [Fact]
    public void A_game_destroys_the_banner_and_a_game_lost_on_the_last_ship_asks_for_a_banner_then_an_interstitial()
    {
        var (rig, _) = Launch(gameCount: 0);
        using (rig)
        {
            rig.Host.FrameSeconds = 0.1f;
            // Drops the requests made at launch, so the journal holds only what the game causes.
            server.Modules.Journal.Clear();

            rig.StartGame();
            rig.HoldFire();
            Assert.Equal(new[] { "AdMob.DestroyBannerAd" }, server.Modules.Journal);
            // After each of the first two losses dest returns to 0 with a new ship; the third loss
            // ends the game, so there is no ship to wait for.
            for (int loss = 0; loss < 3; loss++)
            {
                rig.Scene.Destroy(rig.Player!);
                rig.FramesUntil(() => rig.Flow.dest != 0);
                if (loss < 2)
                    rig.FramesUntil(() => rig.Flow.dest == 0 && rig.Player is not null);
            }
            // No ad is asked for while the game runs.
            Assert.Equal(new[] { "AdMob.DestroyBannerAd" }, server.Modules.Journal);

            rig.FramesUntil(() => rig.Flow.dest == -2);
            rig.Frames(3);

            Assert.Equal(new[] { "AdMob.DestroyBannerAd", "AdMob.ShowBannerAd", "AdMob.ShowInterstitialAd" }, server.Modules.Journal);
        }
    }
}

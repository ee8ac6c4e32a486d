using AdServer.Faults;
using Ads.Mediation;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Ads.Tests.Mediation;
using Game.AdPolicy;
using Game.Tests.Play;
using TarvikDatabaseIds;

namespace Game.Tests.Policy;

/// <summary>
/// The whole ad chain under the game scene (policy, facade, mediation, the real house module and the
/// desktop SDKs' network modules) against the reference ad server, played as a player would: START
/// pressed at different moments of the title's banner, with the server answering at once or slowly.
/// </summary>
public sealed class AdsDuringPlayTests : IAsyncLifetime
{
    private static readonly TimeSpan SlowAnswer = TimeSpan.FromMilliseconds(150);

    /// <summary>The desktop SDKs fill a banner this long after it is asked for, so START can come first.</summary>
    private const float SdkLoadSeconds = 1f;

    private readonly SceneAdServer server = new();

    public Task InitializeAsync() => server.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    public enum Moment
    {
        /// <summary>On the first frame of the title screen.</summary>
        FirstTitleFrame,

        /// <summary>As soon as the mediation has chosen the banner's source, while that source still loads it.</summary>
        SourceChosen,

        /// <summary>Once the banner is on screen.</summary>
        BannerUp,
    }

    public static TheoryData<AdSource, AdSource, Moment, bool> Timings()
    {
        var data = new TheoryData<AdSource, AdSource, Moment, bool>();
        var sources = new[]
        {
            (AdSource.TarvikAds, AdSource.TarvikAds),
            (AdSource.AdMob, AdSource.AdMob),
            (AdSource.AppLovin, AdSource.AppLovin),
            // The title after the loss takes its banner from another source than the first title did.
            (AdSource.TarvikAds, AdSource.AdMob),
            (AdSource.TarvikAds, AdSource.AppLovin),
            // Nothing forced: the server chooses every source.
            (AdSource.none, AdSource.none),
        };
        foreach (var (first, next) in sources)
        {
            foreach (var moment in Enum.GetValues<Moment>())
            {
                data.Add(first, next, moment, false);
                data.Add(first, next, moment, true);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Timings))]
    public void No_banner_of_any_source_shows_while_a_game_runs(AdSource first, AdSource next, Moment moment, bool slowServer)
    {
        if (slowServer)
            server.Faults = AdServerFaults.Slow(SlowAnswer);
        var (rig, manager) = Launch(first);
        using (rig)
        {
            StartAt(rig, manager, moment, first);
            PlayUntilTheAdsSettle(rig);
            manager.forceSource = next;
            LoseOnTheLastShip(rig);

            // The title is back and asks for a banner and an interstitial; the next game starts at the same moment.
            StartAt(rig, manager, moment, next);
            PlayUntilTheAdsSettle(rig);
        }
    }

    [Theory]
    [InlineData(AdSource.TarvikAds)]
    [InlineData(AdSource.AdMob)]
    [InlineData(AdSource.AppLovin)]
    public void Every_game_lost_on_the_last_ship_shows_an_interstitial_after_the_player_closed_the_last(AdSource source)
    {
        var (rig, manager) = Launch(source);
        using (rig)
        {
            int shown = 0;
            rig.MasterMind.GetComponent<AddsTemp>()!.ads!.OnInterstitialShown.AddListener(() => shown++);
            for (int game = 1; game <= 3; game++)
            {
                StartAt(rig, manager, Moment.FirstTitleFrame, source);
                LoseOnTheLastShip(rig);
                FramesUntil(rig, () => shown == game, $"no interstitial after game {game}");
                FramesUntil(rig, () => AdsOnScreen.CloseInterstitial(rig.Scene), $"the interstitial of game {game} is not on screen");
                rig.Frames(2);
            }
            Assert.Equal(3, shown);
        }
    }

    /// <summary>The game scene on its first launch, every ad forced from one source (none: as the server chooses), network loads taking a second.</summary>
    private (GameRig Rig, TarvikAdManager Manager) Launch(AdSource source)
    {
        var rig = new GameRig(dataFolder: server.DataFolder, withAds: true, beforeLoad: server.UseHouseSettings);
        var manager = rig.MasterMind.GetComponent<AddsTemp>()!.ads!.ads;
        server.DeadProbes(manager);
        manager.forceSource = source;
        DesktopMobileAds.For(rig.Scene).Behaviour = DesktopAdBehaviour.Delay(SdkLoadSeconds);
        DesktopMaxSdk.For(rig.Scene).Behaviour = DesktopAdBehaviour.Delay(SdkLoadSeconds);
        return (rig, manager);
    }

    /// <summary>
    /// Waits on the title for the moment, closing any interstitial as a player would, then taps START;
    /// when an interstitial came up over the button meanwhile, the player closes it and taps again.
    /// </summary>
    private static void StartAt(GameRig rig, TarvikAdManager manager, Moment moment, AdSource source)
    {
        for (int attempt = 0; rig.Flow.dest != 0; attempt++)
        {
            Assert.True(attempt < 5, "START did not start a game");
            FramesUntil(rig, () =>
            {
                if (AdsOnScreen.CloseInterstitial(rig.Scene))
                    return false;
                return moment switch
                {
                    Moment.FirstTitleFrame => true,
                    Moment.SourceChosen => source == AdSource.none ? manager.currentShownBanner != "" : manager.currentShownBanner == ModuleIds.Of(source),
                    _ => AdsOnScreen.Banner(rig.Scene) is not null,
                };
            }, $"the moment {moment} did not come");
            rig.Host.Tap(GameRig.StartButton.X, GameRig.StartButton.Y);
        }
        rig.HoldFire();
        rig.Mind.speed = 0f; // the formation stands still, so the game lasts as long as the test watches
    }

    /// <summary>Plays until the ad system has had time to finish whatever it was doing, watching every frame.</summary>
    private static void PlayUntilTheAdsSettle(GameRig rig)
    {
        float until = rig.Context.Time.Time + 3f * SdkLoadSeconds;
        int quietFrames = 0;
        FramesUntil(rig, () =>
        {
            Assert.Null(rig.Scene.FindWithTag(Tags.Title)); // still playing
            quietFrames = rig.Context.Http.PendingCount == 0 && rig.Context.Background.PendingCount == 0 ? quietFrames + 1 : 0;
            return rig.Context.Time.Time >= until && quietFrames > 25;
        }, "the ad system did not settle");
    }

    /// <summary>Loses the three ships one after the other and waits for the title.</summary>
    private static void LoseOnTheLastShip(GameRig rig)
    {
        for (int loss = 0; loss < 3; loss++)
        {
            rig.Scene.Destroy(rig.Player!);
            FramesUntil(rig, () => rig.Flow.dest != 0, "the loss was not seen");
            if (loss < 2)
                FramesUntil(rig, () => rig.Flow.dest == 0 && rig.Player is not null, "no next ship");
        }
        FramesUntil(rig, () => rig.Scene.FindWithTag(Tags.Title) is not null, "the title did not come back");
    }

    /// <summary>
    /// Runs frames until the condition holds, checking on every frame of a game that no banner is on
    /// screen. Web replies and their reading come in real time, so while they are in flight each frame waits a little.
    /// </summary>
    private static void FramesUntil(GameRig rig, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        for (int frame = 0; frame < 100_000 && DateTime.UtcNow < deadline; frame++)
        {
            if (rig.Scene.FindWithTag(Tags.Title) is null && AdsOnScreen.Banner(rig.Scene) is { } banner)
                Assert.Fail($"{banner} on screen during play");
            if (condition())
                return;
            if (rig.Context.Http.PendingCount > 0 || rig.Context.Background.PendingCount > 0)
                Thread.Sleep(1);
            rig.Frames();
        }
        Assert.Fail(what);
    }
}

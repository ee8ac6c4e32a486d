/*
 * Runs the desktop AdMob banner, interstitial and rewarded ads in a scene rig and checks what they
 * draw and report. The ads are built on one shared SDK object, whose Behaviour and reward settings
 * decide how loads and rewards turn out. Most events go through Hear, which records them in order
 * and checks the thread they arrive on. A load's result comes from a later frame, so tests
 * subscribe first, call LoadAd, and then step the rig before looking at the list.
 */
using Engine.Core;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;

namespace Ads.Tests.Networks;

/// <summary>The desktop AdMob SDK: loads by its behaviour, draws its test ads, raises its events from frames.</summary>
public sealed class DesktopMobileAdsTests
{
    private readonly AdSceneRig rig = new();
    private readonly DesktopMobileAds sdk;
    private readonly List<string> heard = new();
    /// <summary>
    /// xUnit creates a new instance for each test, and these tests do not await, so this is the
    /// thread the whole test runs on.
    /// </summary>
    private readonly int testThread = Environment.CurrentManagedThreadId;

    public DesktopMobileAdsTests() => sdk = DesktopMobileAds.For(rig.Scene, _ => null);

    /// <summary>
    /// Builds a new request at each use, so no two loads in a test share one.
    /// </summary>
    private static DesktopAdRequest Request => new DesktopAdRequestBuilder().Build();

    /// <summary>
    /// Checks the thread before adding. A callback from another thread therefore leaves no entry,
    /// and the list comparison fails even if the exception itself is caught and logged on the way.
    /// </summary>
    private void Hear(string what)
    {
        Assert.Equal(testThread, Environment.CurrentManagedThreadId);
        heard.Add(what);
    }

    /// <summary>
    /// Returns a banner that is wired up but not yet loaded, so a test can still hide it or change
    /// the SDK's behaviour before calling LoadAd.
    /// </summary>
    private DesktopBannerView Banner()
    {
        var view = new DesktopBannerView(sdk, "unit-b", DesktopAdSize.Banner, DesktopAdPosition.Bottom);
        view.OnAdLoaded += () => Hear("loaded");
        view.OnAdFailedToLoad += m => Hear("failed " + m);
        view.OnAdOpening += () => Hear("opening");
        view.OnAdLeavingApplication += () => Hear("leaving");
        view.OnAdClosed += () => Hear("closed");
        return view;
    }

    [Fact]
    public void A_banner_loads_on_the_next_frame_and_shows_at_the_bottom_centre_until_hidden_or_destroyed()
    {
        var view = Banner();
        view.LoadAd(Request);
        // Nothing is reported inside LoadAd itself; the result waits for the next frame.
        Assert.Empty(heard);
        rig.Step();
        Assert.Equal(["loaded"], heard);
        Assert.True(view.IsVisible);
        Assert.Equal(new Rect(110f, 0f, 320f, 50f), view.ScreenRect);
        // Matches the parent's name too, since Single throws if more than one object fits.
        var label = rig.Scene.Objects.Single(o => o.Name == "Label" && o.Parent?.Name == "Banner").GetComponent<Engine.UI.Text>()!;
        Assert.Equal("AdMob test banner", label.Value);
        Assert.True(rig.Scene.Objects.Single(o => o.Name == "AdMob Banners").GetComponent<Engine.UI.Canvas>()!.SortingOrder > 10000);

        view.Hide();
        Assert.False(view.IsVisible);
        view.Show();
        Assert.True(view.IsVisible);
        view.Destroy();
        rig.Step();
        Assert.False(view.IsVisible);
        Assert.DoesNotContain(rig.Scene.Objects, o => o.Name == "Banner");
        // A destroyed banner ignores LoadAd: after two more frames the list still holds only the
        // first load.
        view.LoadAd(Request);
        rig.Step(2);
        Assert.Equal(["loaded"], heard);
    }

    [Fact]
    public void A_banner_hidden_before_it_loads_stays_hidden_and_a_tap_opens_it_leaves_and_closes()
    {
        var view = Banner();
        // Hiding before the load is remembered: the banner still loads and reports it, but stays
        // off screen until Show.
        view.Hide();
        view.LoadAd(Request);
        rig.Step();
        Assert.False(view.IsVisible);
        view.Show();

        rig.TapCentre(view.ScreenRect);
        rig.Step(2);
        Assert.Equal(["loaded", "opening", "leaving", "closed"], heard);
    }

    [Fact]
    public void Fail_and_delay_behaviours_reach_every_ad_kind()
    {
        // Behaviour is set on the shared SDK, not on each ad, so one assignment covers the three
        // kinds.
        sdk.Behaviour = DesktopAdBehaviour.Fail("Out of test ads");
        var view = Banner();
        var interstitial = new DesktopInterstitialAd(sdk, "unit-i");
        interstitial.OnAdFailedToLoad += m => Hear("interstitial failed " + m);
        var rewarded = new DesktopRewardedAd(sdk, "unit-r");
        rewarded.OnAdFailedToLoad += m => Hear("rewarded failed " + m);
        view.LoadAd(Request);
        interstitial.LoadAd(Request);
        rewarded.LoadAd(Request);
        rig.Step();
        Assert.Equal(["failed Out of test ads", "interstitial failed Out of test ads", "rewarded failed Out of test ads"], heard);
        Assert.False(view.IsVisible);
        Assert.False(interstitial.IsLoaded());

        heard.Clear();
        // The interstitial was built while the SDK was set to fail, yet it follows this new value:
        // behaviour is taken when loading, not when the ad is constructed. The same object can
        // also be loaded again after a failure.
        sdk.Behaviour = DesktopAdBehaviour.Delay(2f);
        interstitial.OnAdLoaded += () => Hear("interstitial loaded");
        interstitial.LoadAd(Request);
        // The two runs bracket the 2 second delay: silent at 1.9, loaded by 2.1.
        rig.Host.RunSeconds(1.9f);
        Assert.Empty(heard);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(["interstitial loaded"], heard);
        Assert.True(interstitial.IsLoaded());
    }

    [Fact]
    public void An_interstitial_shows_once_leaves_the_app_on_a_tap_and_closes_with_its_close_button()
    {
        var ad = new DesktopInterstitialAd(sdk, "unit-i");
        ad.OnAdLoaded += () => Hear("loaded");
        ad.OnAdLeavingApplication += () => Hear("leaving");
        ad.OnAdClosed += () => Hear("closed");
        // Showing an interstitial that has not loaded puts nothing up; the rewarded ad, by
        // contrast, reports the same mistake through OnAdFailedToShow.
        ad.Show();
        Assert.False(ad.IsShowing);
        ad.LoadAd(Request);
        rig.Step();
        Assert.True(ad.IsLoaded());
        ad.Show();
        rig.Step();
        Assert.True(ad.IsShowing);
        // One load covers one showing: the ad stops counting as loaded as soon as it is up.
        Assert.False(ad.IsLoaded());

        // At a height of 300 this tap is well below the close button, which starts at 876, so it
        // leaves the application without closing the ad.
        rig.Host.Tap(270f, 300f);
        Assert.True(ad.IsShowing);
        var close = AdSceneRig.ScreenRectOf(ad.Drawn!.Close);
        Assert.Equal(new Rect(380f, 876f, 140f, 64f), close);
        rig.TapCentre(close);
        rig.Step();
        Assert.False(ad.IsShowing);
        Assert.Equal(["loaded", "leaving", "closed"], heard);
        // After closing, the ad is spent; another Show needs another LoadAd.
        ad.Show();
        Assert.False(ad.IsShowing);
    }

    [Fact]
    public void A_destroyed_interstitial_never_reports_loaded()
    {
        var ad = new DesktopInterstitialAd(sdk, "unit-i");
        ad.OnAdLoaded += () => Hear("loaded");
        ad.LoadAd(Request);
        // Destroyed while the load is still pending, so the result due on the next frame has to be
        // dropped.
        ad.Destroy();
        rig.Step(2);
        Assert.Empty(heard);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_ad_fails_to_show_before_it_loads_and_earns_its_reward_on_close()
    {
        sdk.RewardLabel = "gems";
        sdk.RewardAmount = 5;
        var ad = new DesktopRewardedAd(sdk, "unit-r");
        ad.OnAdLoaded += () => Hear("loaded");
        ad.OnAdOpening += () => Hear("opening");
        ad.OnAdFailedToShow += m => Hear("failed to show " + m);
        ad.OnUserEarnedReward += r => Hear($"earned {r.Amount} {r.Type}");
        ad.OnAdClosed += () => Hear("closed");
        ad.Show();
        // Gives the early Show a frame of its own, so its failure is delivered before the load
        // begins.
        rig.Step();
        ad.LoadAd(Request);
        rig.Step();
        ad.Show();
        rig.Step();
        Assert.True(ad.IsShowing);
        rig.TapCentre(AdSceneRig.ScreenRectOf(ad.Drawn!.Close));
        rig.Step();
        // The reward is reported before closed, so code that resumes the game on closing already
        // knows what was earned.
        Assert.Equal(["failed to show " + DesktopRewardedAd.NotReadyMessage, "loaded", "opening", "earned 5 gems", "closed"], heard);
    }

    [Fact]
    public void Initialisation_completes_on_a_later_frame_and_a_throwing_listener_is_logged_without_stopping_the_rest()
    {
        bool done = false;
        // The throwing listener is registered first, so the second one being reached shows that
        // the exception was contained. Its message ends up in the error log.
        sdk.Initialize(() => throw new InvalidOperationException("listener broke"));
        sdk.Initialize(() => done = true);
        // Still false after two calls, because initialisation completes only when a frame runs.
        Assert.False(sdk.IsInitialized);
        rig.Step();
        Assert.True(done);
        Assert.True(sdk.IsInitialized);
        Assert.Contains(rig.Log.Messages(Engine.Diagnostics.LogLevel.Error), m => m.Contains("listener broke", StringComparison.Ordinal));
    }
}

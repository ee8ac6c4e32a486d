/*
 * Drives the desktop MAX SDK in a scene rig and checks which events it raises and in what order.
 * The constructor subscribes to the SDK's callbacks and turns each event into a line in one list,
 * so a single comparison covers event, unit id, code and order together. Results reach the
 * callbacks when a frame runs, so the tests step the rig between a call and its check. Tests that
 * need ads go through Initialise first, because loads made before initialisation are dropped.
 */
using Engine.Core;
using Engine.Diagnostics;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AppLovin;

namespace Ads.Tests.Networks;

/// <summary>The desktop MAX SDK: key and initialisation first, ads by unit id, SDK-wide events from frames.</summary>
public sealed class DesktopMaxSdkTests
{
    private readonly AdSceneRig rig = new();
    private readonly DesktopMaxSdk sdk;
    private readonly List<string> heard = new();

    public DesktopMaxSdkTests()
    {
        // The lookup gives null for every name, so a variable set on the machine running the tests
        // cannot change the starting behaviour.
        sdk = DesktopMaxSdk.For(rig.Scene, _ => null);
        var c = sdk.Callbacks;
        c.OnSdkInitializedEvent += () => heard.Add("initialised");
        c.OnBannerAdLoadedEvent += id => heard.Add("banner loaded " + id);
        c.OnBannerAdClickedEvent += id => heard.Add("banner clicked " + id);
        c.OnBannerAdExpandedEvent += id => heard.Add("banner expanded " + id);
        c.OnInterstitialLoadedEvent += id => heard.Add("interstitial loaded " + id);
        c.OnInterstitialLoadFailedEvent += (id, code) => heard.Add($"interstitial load failed {id} {code}");
        c.OnInterstitialAdFailedToDisplayEvent += (id, code) => heard.Add($"interstitial failed to display {id} {code}");
        c.OnInterstitialClickedEvent += id => heard.Add("interstitial clicked " + id);
        c.OnInterstitialHiddenEvent += id => heard.Add("interstitial hidden " + id);
        c.OnRewardedAdLoadedEvent += id => heard.Add("rewarded loaded " + id);
        c.OnRewardedAdLoadFailedEvent += (id, code) => heard.Add($"rewarded load failed {id} {code}");
        c.OnRewardedAdFailedToDisplayEvent += (id, code) => heard.Add($"rewarded failed to display {id} {code}");
        c.OnRewardedAdDisplayedEvent += id => heard.Add("rewarded displayed " + id);
        c.OnRewardedAdClickedEvent += id => heard.Add("rewarded clicked " + id);
        c.OnRewardedAdHiddenEvent += id => heard.Add("rewarded hidden " + id);
        c.OnRewardedAdReceivedRewardEvent += (id, r) => heard.Add($"reward {id} {r.Amount} {r.Label}");
    }

    /// <summary>
    /// Brings the SDK to the state ads need. The key has to be set before InitializeSdk, the frame
    /// delivers the initialised event, and the clear removes that event so a test's expected list
    /// holds only its own.
    /// </summary>
    private void Initialise()
    {
        sdk.SetSdkKey("key");
        sdk.InitializeSdk();
        rig.Step();
        heard.Clear();
    }

    [Fact]
    public void Without_a_key_it_never_initialises_and_before_initialising_it_loads_nothing()
    {
        // With no key the call logs an error and is not kept for later: initialising needs a fresh
        // call once the key is set.
        sdk.InitializeSdk();
        sdk.LoadInterstitial("i");
        sdk.CreateBanner("b", DesktopMaxBannerPosition.BottomCenter);
        rig.Step(3);
        Assert.Empty(heard);
        Assert.False(sdk.IsInitialized);
        Assert.Contains(rig.Log.Messages(LogLevel.Error), m => m.Contains("no SDK key", StringComparison.Ordinal));
        // The early CreateBanner was dropped, not queued, so the unit id is still unknown.
        Assert.Null(sdk.GetBanner("b"));

        sdk.SetSdkKey("key");
        sdk.InitializeSdk();
        // The second call comes before any frame has run; the two steps below would show a
        // duplicate event if both calls counted.
        sdk.InitializeSdk();
        Assert.Empty(heard);
        rig.Step(2);
        Assert.Equal(["initialised"], heard);
    }

    [Fact]
    public void A_banner_stays_off_screen_until_shown_wears_its_background_and_a_tap_clicks_then_expands()
    {
        Initialise();
        sdk.CreateBanner("b", DesktopMaxBannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor("b", new Color(0f, 0f, 0f, 0.5f));
        rig.Step();
        var banner = sdk.GetBanner("b")!;
        Assert.Equal(["banner loaded b"], heard);
        // Loading and showing are separate steps: the banner has reported loaded but waits for
        // ShowBanner.
        Assert.False(banner.IsVisible);
        sdk.ShowBanner("b");
        Assert.True(banner.IsVisible);
        // The banner is centred on a screen 540 wide: (540 - 320) / 2 = 110. The strip behind it
        // keeps the banner's height but spans the full width, and carries the background colour.
        Assert.Equal(new Rect(110f, 0f, 320f, 50f), banner.ScreenRect);
        Assert.Equal(new Rect(0f, 0f, 540f, 50f), banner.StripScreenRect);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), banner.Drawn!.Background);
        sdk.HideBanner("b");
        Assert.False(banner.IsVisible);
        sdk.ShowBanner("b");

        rig.TapCentre(banner.ScreenRect);
        rig.Step();
        Assert.Equal(["banner loaded b", "banner clicked b", "banner expanded b"], heard);
        // An unknown unit id only logs a warning; it neither throws nor creates a banner.
        sdk.ShowBanner("nobody");
        Assert.Contains(rig.Log.Messages(LogLevel.Warning), m => m.Contains("no banner nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_load_carries_the_error_code_and_leaves_the_unit_free_to_load_again()
    {
        Initialise();
        sdk.Behaviour = DesktopAdBehaviour.Fail("no fill", 204);
        sdk.LoadInterstitial("i");
        sdk.LoadRewardedAd("r");
        rig.Step();
        Assert.Equal(["interstitial load failed i 204", "rewarded load failed r 204"], heard);
        Assert.False(sdk.IsInterstitialReady("i"));

        heard.Clear();
        // The new behaviour applies to the next load, and the earlier failure does not block the
        // unit from being requested again.
        sdk.Behaviour = DesktopAdBehaviour.Delay(3f);
        sdk.LoadInterstitial("i");
        sdk.LoadInterstitial("i"); // already loading: ignored
        // The two runs bracket the 3 second delay: nothing at 2.9, loaded by 3.1. The single entry
        // also proves that the repeated load started no second one.
        rig.Host.RunSeconds(2.9f);
        Assert.Empty(heard);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(["interstitial loaded i"], heard);
        Assert.True(sdk.IsInterstitialReady("i"));
    }

    [Fact]
    public void An_interstitial_shows_when_ready_clicks_on_a_tap_and_is_hidden_by_its_close_button()
    {
        Initialise();
        // Showing before a load is answered with a failed-to-display event carrying
        // AdNotReadyCode, the first entry in the final list.
        sdk.ShowInterstitial("i");
        rig.Step();
        sdk.LoadInterstitial("i");
        rig.Step();
        sdk.ShowInterstitial("i");
        var unit = sdk.GetUnit(DesktopMaxAdFormat.Interstitial, "i")!;
        Assert.Equal(DesktopMaxAdState.Showing, unit.State);
        // Showing uses up the loaded ad, so the unit stops being ready while it is still on
        // screen.
        Assert.False(sdk.IsInterstitialReady("i"));
        rig.Step();
        // This tap lands on the body of the ad, away from the close button, so it counts as a
        // click and leaves the ad open for the next tap.
        rig.Host.Tap(270f, 300f);
        // The button's place is read from the drawn ad, so this has to happen while the ad is up.
        rig.TapCentre(AdSceneRig.ScreenRectOf(unit.Drawn!.Close));
        rig.Step();
        Assert.Equal(DesktopMaxAdState.Idle, unit.State);
        Assert.Equal([$"interstitial failed to display i {DesktopMaxSdk.AdNotReadyCode}", "interstitial loaded i", "interstitial clicked i", "interstitial hidden i"], heard);
    }

    [Fact]
    public void A_rewarded_ad_is_displayed_then_rewards_and_hides_on_close()
    {
        Initialise();
        sdk.RewardLabel = "lives";
        sdk.RewardAmount = 3;
        // The early show and the load share one frame; their events still arrive in call order,
        // failure first and then loaded.
        sdk.ShowRewardedAd("r");
        sdk.LoadRewardedAd("r");
        rig.Step();
        sdk.ShowRewardedAd("r");
        rig.Step();
        var unit = sdk.GetUnit(DesktopMaxAdFormat.Rewarded, "r")!;
        rig.Host.Tap(270f, 300f);
        rig.TapCentre(AdSceneRig.ScreenRectOf(unit.Drawn!.Close));
        rig.Step();
        // The reward comes before hidden, so a listener already has the amount and label when it
        // learns that the ad is gone.
        Assert.Equal([$"rewarded failed to display r {DesktopMaxSdk.AdNotReadyCode}", "rewarded loaded r", "rewarded displayed r", "rewarded clicked r", "reward r 3 lives", "rewarded hidden r"], heard);
    }
}

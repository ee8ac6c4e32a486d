/*
 * Shows two mediated test ads in one real window and checks them by pixel colour and by the order
 * of the ad events. The scene callback builds the ad system and both network modules, so they
 * exist only once the first scene has loaded. From there the test goes in steps: load the banner,
 * show the interstitial over it, click close with the real pointer, and see the banner again. Each
 * step waits for its event in the shared list, runs a few more frames and only then takes its
 * screenshot, which is read back from the saved PNG.
 */
using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Hosting;
using Ads.Mediation;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using TarvikDatabaseIds;
using Xunit.Abstractions;

namespace EndToEnd.Window;

/// <summary>
/// The network adapters draw the desktop test SDKs' ads in a real window: the AdMob test banner at the
/// bottom, the AppLovin test interstitial over everything, closed by a real click on its close button.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopTestAdsTests
{
    /// <summary>
    /// The upper limit for each wait, not a fixed delay: RunUntil goes on as soon as its condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public DesktopTestAdsTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    /// <summary>
    /// An empty component, there only so that the ad system has a component on a scene object to be
    /// built with.
    /// </summary>
    private sealed class AdPolicy : Component
    {
    }

    [WindowFact(NeedsInputTool = true)]
    public void The_test_banner_and_interstitial_are_drawn_and_a_click_on_close_closes_the_interstitial()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // The window is later looked up by exact title, and that search throws unless exactly
            // one window matches, so two runs on one display must not share a title.
            var title = TestScenes.UniqueTitle();
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            // Reports go to an address where no server listens: each costs a logged line, nothing more.
            host.Context.Resources.Register("TarvikAdSettings", File.ReadAllText(Path.Combine(Engine.Resources.ResourceStore.DefaultFolder, "TarvikAdSettings.json"))
                .Replace("http://127.0.0.1:47811/", "http://127.0.0.1:9/", StringComparison.Ordinal));
            // These three are filled in by the scene callback and are null until LoadFirstScene
            // has run it, hence the null-forgiving marks on their first use.
            TarvikAds? ads = null;
            AdMobAdModule? adMob = null;
            AppLovinModule? appLovin = null;
            // Listeners append in the order the events fire. The final comparison takes the whole
            // list, so a repeated, missing or misplaced event fails the test even if every wait
            // succeeded.
            var heard = new List<string>();
            host.Context.Scenes.Add("Ads", scene =>
            {
                TestScenes.AddCamera(scene, Background);
                DesktopMobileAds.For(scene, _ => null);
                DesktopMaxSdk.For(scene, _ => null);
                var policy = scene.CreateObject("MasterMind").AddComponent<AdPolicy>();
                ads = new TarvikAds(policy, null);
                // Set before the modules are built: the factory yields no module, and the two
                // under test are constructed by hand below on the same ad handler.
                ads.ads.moduleFactory = _ => null;
                ads.OnBannerLoaded.AddListener(() => heard.Add("banner loaded"));
                ads.OnInterstitialShown.AddListener(() => heard.Add("interstitial shown"));
                ads.OnInterstitialClosed.AddListener(() => heard.Add("interstitial closed"));
                adMob = new AdMobAdModule(ads.ads.adHandler, Device.Google);
                appLovin = new AppLovinModule(ads.ads.adHandler, Device.Google);
            });
            host.Context.LoadFirstScene();
            adMob!.ShowBannerAd();
            Assert.True(host.RunUntil(() => heard.Contains("banner loaded"), Patience), "the AdMob test banner should load");
            host.RunFrames(2);

            var bannerShot = Shot(host, "test-ads-banner.png");
            Assert.Equal((540, 960), (bannerShot.Width, bannerShot.Height));
            // The banner: 320 x 50 at the bottom centre, x 110..430, y 0..50, with its label in dark ink.
            Pixels.AssertColor(bannerShot, 113, 3, DesktopTestBanner.Face, "banner, lower-left corner");
            Pixels.AssertColor(bannerShot, 426, 46, DesktopTestBanner.Face, "banner, upper-right corner");
            // Five pixels outside the left edge at 110. With the two corner samples inside and the
            // one above the top edge, this pins the banner's place to within a few pixels.
            Pixels.AssertColor(bannerShot, 105, 25, Background, "left of the banner");
            Pixels.AssertColor(bannerShot, 270, 55, Background, "above the banner");
            int bannerInk = Pixels.Count(bannerShot, new Rect(110f, 0f, 320f, 50f), DesktopTestBanner.Ink);
            Assert.True(bannerInk > 100, $"the banner should carry its label, found {bannerInk} ink pixels");

            // The banner is left open on purpose, so the next shot can prove that the interstitial
            // covers it and the last one that it survives.
            appLovin!.ShowInterstitialAd();
            Assert.True(host.RunUntil(() => heard.Contains("interstitial shown"), Patience), "the AppLovin test interstitial should show once ready");
            host.RunFrames(2);
            var adShot = Shot(host, "test-ads-interstitial.png");
            Pixels.AssertColor(adShot, 30, 500, DesktopTestFullScreenAd.Backdrop, "interstitial backdrop");
            // The point (270, 5) lies within the banner's x 110..430 and y 0..50, so it would show
            // the banner's face if the drawing order were wrong.
            Pixels.AssertColor(adShot, 270, 5, DesktopTestFullScreenAd.Backdrop, "the interstitial covers the banner");
            // The close button: 140 x 64, 20 from the top-right corner: x 380..520, y 876..940.
            Pixels.AssertColor(adShot, 383, 879, DesktopTestFullScreenAd.CloseFace, "close button");
            Pixels.AssertColor(adShot, 375, 908, DesktopTestFullScreenAd.Backdrop, "left of the close button");
            int closeInk = Pixels.Count(adShot, new Rect(380f, 876f, 140f, 64f), DesktopTestFullScreenAd.CloseInk);
            Assert.True(closeInk > 50, $"the close button should say Close, found {closeInk} ink pixels");
            int titleInk = Pixels.Count(adShot, new Rect(0f, 500f, 540f, 60f), Color.White);
            Assert.True(titleInk > 200, $"the interstitial should carry its title, found {titleInk} white pixels");

            // A real click on the close button: window pixel (450, 51) from the top is (450, 908) from the bottom.
            var window = Xdotool.FindWindow(title);
            // Xdotool counts y from the top and the screenshots from the bottom: 960 - 1 - 51 =
            // 908, the middle of the button's y 876..940.
            Xdotool.MoveTo(window, 450, 51);
            // The pointer move, the press and the release are separate X events; running frames
            // between them lets the host see each state in a frame of its own instead of all at
            // once.
            host.RunFrames(2);
            Xdotool.MouseDown();
            host.RunFrames(3);
            Xdotool.MouseUp();
            Assert.True(host.RunUntil(() => heard.Contains("interstitial closed"), Patience), "the click on close should close the interstitial");
            host.RunFrames(2);
            var afterShot = Shot(host, "test-ads-after-close.png");
            // The same point showed the backdrop before the click, so the change of colour is what
            // proves the close.
            Pixels.AssertColor(afterShot, 30, 500, Background, "the interstitial is gone");
            Pixels.AssertColor(afterShot, 113, 3, DesktopTestBanner.Face, "the banner is still there");
            // AppLovin makes and loads its banner at set-up too; it stays off screen until asked for.
            Assert.Equal(["banner loaded", "banner loaded", "interstitial shown", "interstitial closed"], heard);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Saves the host's current picture as a test artifact and returns the decoded file, so the
    /// assertions look at exactly what a person finds in the artifact folder.
    /// </summary>
    private Engine.Rendering.Texture2D Shot(DesktopHost host, string name)
    {
        var path = Artifacts.PathFor(name);
        host.TakeScreenshot(path);
        output.WriteLine($"Screenshot: {path}");
        return Pixels.LoadPng(path);
    }
}

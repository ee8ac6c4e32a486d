/*
 * Shows the ad debugger's overlay in a real window and checks both the text it holds and the
 * pixels it draws. Run prepares the ground for each test: a temporary folder, a local ad server, a
 * host pointed at that server and the game's scenes registered but not loaded. The test body then
 * loads the scene it wants and runs frames until the overlay's text says what is expected. Both
 * bodies pass through CheckOverlay, which keeps a screenshot and measures the panel in it.
 */
using Ads.Debugger;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Ads.Test;
using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Scenes;
using Invaders;
using Xunit.Abstractions;

namespace EndToEnd.Ads;

/// <summary>
/// The mediation debugger's overlay in a real 540 x 960 window: over the game's title after a real F9
/// press in a development build, and over the ad test scene, which shows it from the start, with a
/// network that cannot fill. Screenshots are kept as artefacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MediationDebuggerWindowTests
{
    /// <summary>
    /// The longest a condition may take; RunUntil goes on as soon as it holds, so a generous value
    /// costs time only when a test fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    /// <summary>
    /// CheckOverlay counts pixels of this colour, so it has to follow the colour the overlay draws
    /// its headings in.
    /// </summary>
    private static readonly Color Heading = new(1f, 0.85f, 0.3f);

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public MediationDebuggerWindowTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowFact(NeedsInputTool = true)]
    public void F9_over_the_title_shows_the_overlay_and_F9_again_hides_it()
    {
        Run((host, title) =>
        {
            // F9 is the developers': the game's debug build turns it on.
            host.Context.DevelopmentBuild = true;
            host.Context.LoadFirstScene();
            // A function and not a stored scene, because the splash is replaced by the title while
            // frames run and a kept reference would go on pointing at the splash.
            Scene Scene() => host.Context.Scene;
            Assert.True(host.RunUntil(() => Scene().BuildIndex == GameScenes.GameIndex && Scene().FindWithTag(Tags.Title) is not null, Patience), "the splash should give way to the title");
            var debugger = Scene().Find(Tags.MasterMind)!.GetComponent<MediationDebugger>()!;
            Assert.False(debugger.Visible);
            var window = Xdotool.FindWindow(title);
            Xdotool.MoveTo(window, 10, 10);
            // Key presses go to the window that has the focus, so this must come before Press,
            // with a few frames for the host to take notice.
            Xdotool.Focus(window);
            host.RunFrames(2);

            Press(host, "F9");
            Assert.True(debugger.Visible, "F9 should show the overlay");
            // The title asked for a banner: once it has a source, the overlay says which, and the reports follow.
            Assert.True(host.RunUntil(() => !debugger.Overlay!.Lines(DebuggerSection.Banner).Contains("serving: none", StringComparison.Ordinal)
                && debugger.Overlay.Lines(DebuggerSection.Reports).Contains("ok ", StringComparison.Ordinal), Patience),
                "the overlay should show the title's banner source and a report");
            host.RunFrames(30);
            CheckOverlay(host, debugger, "debugger-over-title.png");

            Press(host, "F9");
            Assert.False(debugger.Visible, "F9 again should hide it");
        });
    }

    [WindowFact]
    public void The_ad_test_scene_opens_with_the_overlay_shown_and_a_failing_network_says_why()
    {
        Run((host, _) =>
        {
            host.Context.LoadFirstScene(GameScenes.AdTestIndex);
            // The scene's test SDKs before its ad system makes them: AdMob cannot fill.
            DesktopMobileAds.For(host.Context.Scene, _ => "fail:No fill");
            DesktopMaxSdk.For(host.Context.Scene, _ => null);
            host.RunFrames(2);
            var sample = host.Context.Scene.Find("SampleAdManager")!.GetComponent<SampleAdManager>()!;
            // The debugger sits on the same object as the sample manager here, whereas in the game
            // it is on the MasterMind object.
            var debugger = sample.GetComponent<MediationDebugger>()!;
            Assert.True(debugger.Visible);
            Assert.True(host.RunUntil(() => sample.Ads!.ads.adsReady, Patience), "the ad system's start-up should finish");
            Assert.True(host.RunUntil(() => debugger.Overlay!.Lines(DebuggerSection.Server).Contains("server online   forced: none   ready: yes", StringComparison.Ordinal), Patience));
            // The search text starts with the unit that ends the load time, so it matches only
            // when the message stands right behind a time.
            Assert.True(host.RunUntil(() => debugger.Overlay!.Lines(DebuggerSection.Interstitial).Contains("s: \"No fill\"", StringComparison.Ordinal), Patience),
                "the overlay should show AdMob's own message");
            // Pins the whole entry once the wait above has seen it, for example: last: failed to
            // load in 0.25 s: "No fill". The time varies, so only its two decimals are fixed.
            Assert.Matches(@"  last: failed to load in \d+\.\d\d s: ""No fill""", debugger.Overlay!.Lines(DebuggerSection.Interstitial));
            host.RunFrames(30);
            CheckOverlay(host, debugger, "debugger-over-ad-test.png");
        });
    }

    private void Run(Action<DesktopHost, string> test)
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // Declared before the host and therefore disposed after it, so the server outlives the
            // host that asks it for ads. Both are gone before the folder is deleted.
            using var adServer = new SynchronousAdServer(data.FullName);
            // A title of its own lets Xdotool find this run's window and no other.
            var title = TestScenes.UniqueTitle();
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            // Must come before any scene is loaded, since the ad system takes the server's address
            // from these resources.
            AdServerAddressOverride.Apply(host.Context.Resources, adServer.Server.BaseAddress);
            GameScenes.Register(host.Context.Scenes);
            test(host, title);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Holds the key down over three frames so that the host sees it pressed, then runs three more
    /// after the release, so that a second press of the same key counts as a new one.
    /// </summary>
    private static void Press(DesktopHost host, string key)
    {
        Xdotool.KeyDown(key);
        host.RunFrames(3);
        Xdotool.KeyUp(key);
        host.RunFrames(3);
    }

    // The panel lies inside the window, and its headings are drawn in their colour.
    private void CheckOverlay(DesktopHost host, MediationDebugger debugger, string name)
    {
        var path = Artifacts.PathFor(name);
        host.TakeScreenshot(path);
        output.WriteLine("screenshot " + path);
        var shot = Pixels.LoadPng(path);
        // The limits used for the panel below are this window size, so a different size has to
        // fail first.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Takes the first RawImage under the overlay's root as the panel; another one placed ahead
        // of it would be measured instead.
        var panel = debugger.Overlay!.Root.GetComponentInChildren<RawImage>()!.RectTransform!.ScreenRect;
        output.WriteLine($"panel {panel}");
        Assert.True(panel.X >= 0f && panel.Y >= 0f && panel.XMax <= 540f && panel.YMax <= 960f, $"the panel {panel} should fit the window");
        // Only pixels inside the panel are counted, so similar colours in the scene around it
        // cannot make up the number.
        int headingInk = Pixels.Count(shot, panel, Heading);
        Assert.True(headingInk > 300, $"the overlay's headings should be drawn, found {headingInk} pixels of their colour");
    }
}

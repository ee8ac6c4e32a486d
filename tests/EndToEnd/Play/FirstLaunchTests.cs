using AdServer.Faults;
using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Drawing;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Game;
using Game.AdPolicy;
using Game.Combat;
using Game.Scenes;
using Invaders;
using Xunit.Abstractions;

namespace EndToEnd.Play;

/// <summary>
/// A first launch in a real window against a slow ad server, as a player meets it: a fast click on
/// START on the first title frame starts the game, no banner shows while the game runs although
/// the ad downloads finish during play, the window is resized to landscape and back and toggled to
/// full screen and back, and the whole formation stays in view. Screenshots of each stage are kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstLaunchTests
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // More lit pixels than a shot or two falling through the banners' strip can make.
    private const int BannerPixels = 300;

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public FirstLaunchTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowFact(NeedsInputTool = true)]
    public void A_fast_click_on_the_first_title_frame_starts_a_game_that_no_banner_covers_through_resizes_and_full_screen() =>
        PlayFirstLaunch(startWhileDownloading: false, "launch");

    [WindowFact(NeedsInputTool = true)]
    public void Started_while_the_house_banner_still_downloads_the_game_shows_no_banner_through_resizes_and_full_screen() =>
        PlayFirstLaunch(startWhileDownloading: true, "downloading");

    /// <param name="startWhileDownloading">
    /// False: START on the first title frame, while the mediation still asks the server for a source.
    /// True: START once the house ads have been chosen for the banner and their show waits for the downloads.
    /// </param>
    private void PlayFirstLaunch(bool startWhileDownloading, string prefix)
    {
        display.Require();
        var failure = Artifacts.PathFor(prefix + "-banner-during-play.png");
        File.Delete(failure); // left by an earlier failing run
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var adServer = new SynchronousAdServer(data.FullName, HouseBannerCatalogue.WriteTo(Path.Combine(data.FullName, "catalogue")));
            // Every answer takes a while, so the title's banner is still on its way when START is pressed.
            adServer.Server.Faults = AdServerFaults.Slow(TimeSpan.FromMilliseconds(700));
            var title = TestScenes.UniqueTitle();
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, Width = Width, Height = Height, DataFolder = data.FullName, EchoLogToConsole = false });
            AdServerAddressOverride.Apply(host.Context.Resources, adServer.Server.BaseAddress);
            GameScenes.Register(host.Context.Scenes);
            host.Context.LoadFirstScene();
            host.RunFrames(2);
            var window = Xdotool.FindWindow(title);
            Scene Scene() => host.Context.Scene;
            bool Playing() => Scene().FindWithTag(Tags.Move) is not null && Scene().Find(Tags.PlayerClone) is not null;

            // The pointer waits on START (192 pixels up the window) while the splash shows.
            Xdotool.MoveTo(window, Width / 2, Height - 1 - 192);
            Assert.True(host.RunUntil(() => Scene().BuildIndex == GameScenes.GameIndex && Scene().FindWithTag(Tags.Title) is not null, Patience), "the splash should give way to the title");
            var policy = Scene().Find(Tags.MasterMind)!.GetComponent<AddsTemp>()!;
            if (startWhileDownloading)
            {
                Assert.True(host.RunUntil(() => policy.ads?.ads.currentShownBanner == "TarvikAds", Patience), "the house ads should be chosen for the title's banner");
                Assert.Null(Scene().Find("BannerAd"));
            }
            Screenshots.Save(host, prefix + "-1-title.png", output);
            Xdotool.Click();
            Assert.True(host.RunUntil(Playing, TimeSpan.FromSeconds(5)), "a click whose press and release come together should start the game");
            output.WriteLine($"game started on frame {host.FrameCount}");
            // The formation holds its fire, so that the game is still on for every stage below.
            Scene().FindWithTag(Tags.Move)!.GetComponent<Game.Formation.rowMind>()!.theTime = float.MaxValue;

            // Play while the house ads download, and on for a while after their banner is ready:
            // no banner pixel on any frame checked.
            int checkedFrames = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            TimeSpan? ready = null;
            while (ready is null || clock.Elapsed < ready.Value + TimeSpan.FromSeconds(4) || clock.Elapsed < TimeSpan.FromSeconds(6))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(45), "the house banner should be ready within 45 s of play");
                host.RunFrames(6);
                Assert.True(Playing(), "the game should run for the whole check");
                var shot = host.CaptureScreen();
                int lit = LitPixels(shot, BannerStrip(host));
                if (lit > BannerPixels)
                {
                    ScreenCapture.SavePng(shot, failure);
                    Assert.Fail($"a banner shows during play: {lit} lit pixels in the bottom strip after {clock.Elapsed.TotalSeconds:F1} s of play");
                }
                checkedFrames++;
                // The mediation creates the house module once its own start-up has heard from the server.
                // Ready: prepared and waiting, or already taken by a banner view.
                if (policy.ads?.ads.tarvikAds is global::Ads.House.TarvikAdModule { currentTarvikBanner: not null } || Scene().Find("BannerAd") is not null)
                    ready ??= clock.Elapsed;
            }
            output.WriteLine($"{checkedFrames} frames checked over {clock.Elapsed.TotalSeconds:F1} s of play; the house banner was ready after {ready!.Value.TotalSeconds:F1} s");
            Screenshots.Save(host, prefix + "-2-play.png", output);

            // Landscape and back: the window's new shape is fitted on the next frame, the whole formation in view.
            Resize(host, window, 960, 540);
            AssertFormationInView(host, prefix + "-3-landscape.png");
            Resize(host, window, Width, Height);
            AssertFormationInView(host, prefix + "-4-portrait-again.png");

            // F11 goes full screen and Alt+Enter comes back; the game keeps drawing frames throughout.
            Xdotool.Focus(window);
            int before = host.FrameCount;
            var (displayWidth, displayHeight) = Xdotool.DisplaySize();
            Xdotool.Key("F11");
            Assert.True(host.RunUntil(() => host.Context.Screen.Width == displayWidth && host.Context.Screen.Height == displayHeight, TimeSpan.FromSeconds(5)), $"F11 should make the window fill the {displayWidth} x {displayHeight} screen");
            host.RunFrames(5);
            AssertFormationInView(host, prefix + "-5-full-screen.png");
            Xdotool.Key("alt+Return");
            Assert.True(host.RunUntil(() => host.Context.Screen.Width == Width && host.Context.Screen.Height == Height, TimeSpan.FromSeconds(5)), "Alt+Enter should give the window back its size");
            host.RunFrames(5);
            AssertFormationInView(host, prefix + "-6-windowed-again.png");
            Assert.True(host.FrameCount > before + 10, "frames should keep coming");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void Resize(DesktopHost host, string window, int width, int height)
    {
        Xdotool.Resize(window, width, height);
        Assert.True(host.RunUntil(() => host.Context.Screen.Width == width && host.Context.Screen.Height == height, TimeSpan.FromSeconds(5)), $"the window should become {width} x {height}");
        host.RunFrames(2);
    }

    /// <summary>Every invader drawn inside the screen, in the screenshot saved under <paramref name="name"/>.</summary>
    private void AssertFormationInView(DesktopHost host, string name)
    {
        var scene = host.Context.Scene;
        var formation = scene.FindWithTag(Tags.Move);
        Assert.True(formation is not null, "the game should still run");
        var shot = Screenshots.Save(host, name, output);
        var camera = Camera.Main(scene)!;
        var invaders = new List<GameObject>();
        scene.FindAllWithTag(Tags.Ship, invaders);
        invaders.RemoveAll(o => o.GetComponent<shipHit>() is null);
        Assert.NotEmpty(invaders);
        var screen = new Rect(0f, 0f, shot.Width, shot.Height);
        foreach (var invader in invaders)
        {
            var r = Screenshots.OnScreen(camera, invader.GetComponent<SpriteRenderer>()!.WorldBounds);
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= shot.Width && r.YMax <= shot.Height, $"{name}: an invader at {r} is outside the {shot.Width} x {shot.Height} screen");
            Assert.True(LitPixels(shot, r) > 3, $"{name}: the invader at {r} should be drawn");
        }
        output.WriteLine($"{name}: {invaders.Count} invaders in view of {screen.Width} x {screen.Height}");
    }

    private static Rect BannerStrip(DesktopHost host) =>
        new(0f, 0f, host.Context.Screen.Width, BannerArea.HeightPixels(host.Context.Screen.Dpi));

    private static int LitPixels(Texture2D shot, Rect area)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(shot.Height, (int)MathF.Ceiling(area.YMax)); y++)
        {
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(shot.Width, (int)MathF.Ceiling(area.XMax)); x++)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                if (r + g + b > 3 * Pixels.Tolerance)
                    n++;
            }
        }
        return n;
    }
}

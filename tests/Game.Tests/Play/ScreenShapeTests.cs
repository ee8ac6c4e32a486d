using System.Numerics;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Tests.Views;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Options;

namespace Game.Tests.Play;

/// <summary>
/// The game on screens of every shape, and on a screen that changes its shape while the game runs
/// (a desktop window being resized): the field stays whole and in view, taps land where they are
/// aimed, and no banner of any source covers the life icons or the ground line.
/// </summary>
public sealed class ScreenShapeTests
{
    public static readonly TheoryData<int, int, float> Shapes = new()
    {
        { 540, 960, 96f },    // the window as it opens
        { 1080, 1920, 420f }, // a phone
        { 900, 1950, 96f },   // narrower than 9:16
        { 300, 960, 96f },    // a window made narrow
        { 1280, 720, 96f },   // landscape
        { 2560, 1080, 96f },  // wide landscape
        { 720, 720, 96f },    // square
        { 540, 300, 96f },    // short and wide, the strip takes a sixth
        { 500, 800, 250f },   // dense: the house banner is taller than the test banners
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_game_resized_to_any_shape_shows_the_whole_field_on_the_next_frame_clear_of_the_banner_strip(int width, int height, float dpi)
    {
        using var rig = new GameRig();
        KeepClearOfBanners(rig);
        rig.StartGame();
        rig.Frames(10);

        rig.Host.SetScreen(width, height, dpi);
        rig.Frames();

        var camera = Camera.Main(rig.Scene)!;
        var view = new Rect(0f, 0f, width, height);
        float strip = Game.AdPolicy.BannerArea.HeightPixels(dpi);
        var field = rig.All(Tags.Ship).Concat(rig.All(Tags.Shields)).Append(rig.Player!).Concat(Lives(rig)).Append(rig.Scene.Find("Ground")!);
        foreach (var thing in field.SelectMany(o => o.Transform.Children.Select(c => c.GameObject).Append(o)))
        {
            if (thing.GetComponent<SpriteRenderer>() is not { Sprite: not null } sprite)
                continue;
            var r = OnScreen(camera, sprite.WorldBounds);
            Assert.True(r.X >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{thing.Name} at {r} should be inside the {width} x {height} screen");
            Assert.True(r.Y >= MathF.Min(strip, height / 2f) - 0.5f, $"{thing.Name} at {r} should be above the banners' strip of {strip} pixels");
        }
    }

    [Fact]
    public void After_a_resize_a_tap_on_the_start_button_where_it_now_is_starts_the_game()
    {
        using var rig = new GameRig();
        KeepClearOfBanners(rig);
        rig.Frames(5);
        rig.Host.SetScreen(1600, 700);
        rig.Frames();

        // The canvas scales to the new shape (700 / 960 of its design), and the button stands on
        // its point of the field, which the camera now shows in the middle of the wide screen.
        var start = rig.Scene.Find("Start")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(240f * 700f / 960f, start.Width, 1);
        var point = Camera.Main(rig.Scene)!.WorldToScreenPoint(new Vector3(0f, Game.Scenes.GameLayout.StartButtonY, 0f));
        Assert.Equal(800f, point.X, 1);
        Assert.True(start.Contains(point), $"the start button at {start} should stand on its point of the field at {point}");
        rig.Host.Tap(point.X, point.Y);
        rig.Frames();
        Assert.Equal(0, rig.Flow.dest);
        Assert.NotNull(rig.Player);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_banner_of_any_source_covers_a_life_icon_or_the_ground_line(int width, int height, float dpi)
    {
        using var rig = new GameRig();
        KeepClearOfBanners(rig);
        // The title's banners as the ad sources draw them: a house banner and a network's test banner.
        var house = rig.Scene.CreateObject("New Game Object").AddComponent(new Ads.Views.TarvikBanner(() => new Ads.Platform.DeviceQueries.NetworkCheck(null)));
        house.bannerAd = ViewRig.Record(700, 100, PngFixture.Grid(700, 100, 700, 100), PngFixture.Grid(700, 100, 700, 100));
        var network = new DesktopBannerView(DesktopMobileAds.For(rig.Scene, _ => null), "unit-b", DesktopAdSize.Banner, DesktopAdPosition.Bottom);
        network.LoadAd(new DesktopAdRequestBuilder().Build());
        // The house banner builds once its pictures and its close icon are decoded off the main thread.
        Assert.True(rig.Host.RunUntil(() => house.bannerElements is not null));
        rig.Frames(3);
        // Starting portrait and then resized, as a window is.
        rig.Host.SetScreen(width, height, dpi);
        rig.Frames(2);

        var covers = new[] { "BannerElements/StrechBanner", "BannerElements/Banner", "BannerElements/CloseButton" }
            .Select(path => ViewRig.Rect(house, path).ScreenRect)
            .Append(network.ScreenRect ?? default)
            .Append(rig.Scene.Find("Test banner unit-b")!.GetComponent<RectTransform>()!.ScreenRect)
            .ToArray();
        Assert.True(covers[1].Height > 10f && covers[3].Height > 10f, "both banners should be up");
        var camera = Camera.Main(rig.Scene)!;
        foreach (var thing in Lives(rig).Append(rig.Scene.Find("Ground")!))
        {
            var r = OnScreen(camera, thing.GetComponent<SpriteRenderer>()!.WorldBounds);
            foreach (var cover in covers)
                Assert.True(r.Intersect(cover).IsEmpty, $"{thing.Name} at {r} is under a banner at {cover}");
        }
        // The title's lower button stands above the ground line, on the field that moved up.
        var ground = OnScreen(camera, rig.Scene.Find("Ground")!.GetComponent<SpriteRenderer>()!.WorldBounds);
        var settings = rig.Scene.Find("SettingsButton")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(settings.Y > ground.YMax, $"the settings button at {settings} should be above the ground line at {ground}");
    }

    [Fact]
    public void The_first_frame_drawn_before_any_start_shows_the_title_buttons_and_legend_in_place()
    {
        using var rig = new GameRig(); // loaded, no frame run yet
        var start = rig.Scene.Find("Start")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(GameRig.StartButton.X, start.Center.X, 1);
        Assert.Equal(GameRig.StartButton.Y, start.Center.Y, 1);
        var legend = rig.Scene.Find("demo(0)")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(legend.Y > 480f, $"the legend's first line at {legend} should stand in the upper half");
    }

    [Fact]
    public void Without_ads_the_camera_keeps_its_designed_fit()
    {
        using var rig = new GameRig(1280, 720);
        var camera = Camera.Main(rig.Scene)!;
        Assert.False(camera.GetComponent<ScreenScale>()!.keepClearOfBanners);
        Assert.Equal((0.9f, 0f), (camera.OrthographicSize, camera.Transform.Position.Y));

        rig.Host.SetScreen(900, 1950);
        rig.Frames();
        Assert.Equal(0.9f * 0.5625f / (900f / 1950f), camera.OrthographicSize, 5);
        Assert.Equal(0f, camera.Transform.Position.Y);
    }

    private static void KeepClearOfBanners(GameRig rig) =>
        Camera.Main(rig.Scene)!.GetComponent<ScreenScale>()!.keepClearOfBanners = true;

    private static IEnumerable<GameObject> Lives(GameRig rig) => Enumerable.Range(1, 3).Select(i => rig.Scene.Find("Life " + i)!);

    private static Rect OnScreen(Camera camera, Rect world)
    {
        var low = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0f));
        var high = camera.WorldToScreenPoint(new Vector3(world.XMax, world.YMax, 0f));
        return new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }
}

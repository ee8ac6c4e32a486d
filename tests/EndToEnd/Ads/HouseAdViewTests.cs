/*
 * Puts a house banner and then a house interstitial on top of it in a real desktop window and
 * compares screenshots with the source pictures, one chosen pixel at a time. A single test drives
 * both views in order, because the interstitial checks rely on the banner still being there
 * underneath. Shot captures the window, Rect and Element find where a view's part lies on the
 * screen, and AssertPicture maps a picture pixel onto that rectangle. Screen rectangles and
 * textures count y upwards from the bottom, while picture positions in the checks are given from
 * the top-left.
 */
using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using Ads.House;
using Ads.Views;
using Xunit.Abstractions;

namespace EndToEnd.Ads;

/// <summary>A house banner and a house interstitial, built from the ad server's sample pictures, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class HouseAdViewTests
{
    /// <summary>
    /// The check beside the banner expects half of each of these channels, (0.05, 0.1, 0.15),
    /// because a half-black strip lies over it there. A change here must be made there too.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    // Drawing scales the pictures with filtering; flat areas come out within a few steps of the source.
    private const int PictureTolerance = 12;

    /// <summary>
    /// Asked at the start of the test, before anything is created, whether a window can be used.
    /// </summary>
    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public HouseAdViewTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    /// <summary>
    /// Reads from SampleData/pictures beside the test assembly, so a picture must be copied to the
    /// build output; a missing one throws before its record is made.
    /// </summary>
    private static byte[] Sample(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SampleData", "pictures", name));

    [WindowFact]
    public void The_house_banner_and_then_the_house_interstitial_over_it_show_their_pictures_bars_and_icons()
    {
        // Comes before the temporary folder is made, so a throw here leaves nothing to clean up.
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Title = "Engine test", DataFolder = data.FullName, EchoLogToConsole = false });
            // The cell is 700 x 100, the same as AssertPicture's default cell size, and 1f is the
            // delay before the sheet replaces the still picture.
            var bannerAd = new TarvikLocalAd("1004", "https://www.example.com/apps/pixelpets", 1, 1, 700, 100, 1f,
                Sample("pixelpets_banner.png"), Sample("pixelpets_banner_frames.png"), "");
            // Filled in by the scene's builder, so it stays null until LoadFirstScene has run; the
            // uses with "!" below depend on that order.
            TarvikBanner? banner = null;
            host.Context.Scenes.Add("House ads", scene =>
            {
                TestScenes.AddCamera(scene, Background);
                banner = scene.CreateObject("New Game Object").AddComponent<TarvikBanner>();
                banner.bannerAd = bannerAd;
            });
            host.Context.LoadFirstScene();
            // The view builds its elements while frames run, so the paths below exist only after
            // this. The count of frames run is checked as well, so a host that stops early fails
            // here and not at some pixel.
            Assert.Equal(2, host.RunFrames(2));

            // The still picture, on its strip, with the close icon at the strip's top-right corner.
            var still = Shot(host, "house-banner.png");
            var bannerRect = Rect(banner!, "BannerElements/Banner");
            AssertPicture(still, bannerRect, bannerAd.GetTextureBanner(), 35, 50, "banner still picture, flat purple");
            AssertPicture(still, bannerRect, bannerAd.GetTextureBanner(), 665, 20, "banner still picture, right side");
            var close = Rect(banner!, "BannerElements/CloseButton");
            Pixels.AssertColor(still, (int)close.Center.X, (int)close.Center.Y, Color.White, "close icon's cross");
            // The strip is visible at the side only when the banner is narrower than the window.
            // The sample is taken at x = 3, so a margin under 8 pixels is skipped as too thin to
            // judge.
            if (bannerRect.X >= 8f)
                Pixels.AssertColor(still, 3, (int)bannerRect.Center.Y, new Color(0.05f, 0.1f, 0.15f), "half-black strip beside the banner");
            // Y grows upwards, so YMax + 20 is 20 pixels above the banner's top edge.
            Pixels.AssertColor(still, (int)bannerRect.Center.X, (int)bannerRect.YMax + 20, Background, "game above the banner");

            // After the still's delay, frame 0 of the sheet shows in the banner's rectangle, masked to it.
            var frames = Element(banner!, "BannerElements/Banner/AD").GetComponent<RawImage>()!;
            Assert.True(host.RunUntil(() => frames.Enabled, TimeSpan.FromSeconds(10)), "the animation did not start");
            // One more frame draws the sheet that has just been enabled. Keep this short, as the
            // check below expects frame 0 to be showing still.
            host.RunFrames(1);
            var frame = Shot(host, "house-banner-frame.png");
            var sheet = bannerAd.GetTextureAnimated();
            AssertPicture(frame, bannerRect, sheet, 35, 50, "frame 0 over the banner", cellX: 0, cellY: 0);
            Pixels.AssertColor(frame, (int)bannerRect.Center.X, (int)bannerRect.YMax + 20, Background, "the rest of the sheet is masked");

            // The interstitial on top, with slide 0 in its window.
            var interstitialAd = new TarvikLocalAd("2001", "https://www.example.com/apps/starfarm", 1, 1, 600, 900, 30f,
                Sample("starfarm_interstitial.png"), Sample("starfarm_interstitial_slides.png"), "");
            var interstitial = host.Context.Scene.CreateObject("New Game Object").AddComponent<TarvikInterstitials>();
            interstitial.interstitialAd = interstitialAd;
            var shown = new List<string>();
            // No frame runs between adding the component and this line, so the view cannot report
            // itself shown before the list is listening.
            interstitial.OnIntShown += shown.Add;
            Assert.True(host.RunUntil(() => shown.Count == 1, TimeSpan.FromSeconds(10)), "the interstitial was not shown");
            host.RunFrames(2);
            var full = Shot(host, "house-interstitial.png");

            var top = Rect(interstitial, "InterstitialElements/Banner");
            var bar = Rect(interstitial, "InterstitialElements/DecisionBanner");
            var window = Rect(interstitial, "InterstitialElements/Ad");
            var open = Rect(interstitial, "InterstitialElements/DecisionBanner/OpenLink");
            var closeButton = Rect(interstitial, "InterstitialElements/DecisionBanner/CloseAd");
            AssertPicture(full, top, interstitialAd.GetTextureBanner(), 20, 50, "interstitial banner picture");
            Pixels.AssertColor(full, (int)bar.Center.X, (int)bar.Center.Y, Color.Black, "decision bar between the buttons, over the house banner");
            // A point 5% in from the button's left edge shows its flat colour, clear of the icon
            // that is checked at the centre further down.
            Pixels.AssertColor(full, (int)(open.X + open.Width * 0.05f), (int)open.Center.Y, new Color(0f, 0.75f, 0.33f), "open button");
            Pixels.AssertColor(full, (int)(closeButton.X + closeButton.Width * 0.05f), (int)closeButton.Center.Y, new Color(0.75f, 0.1f, 0f), "close button");
            Pixels.AssertColor(full, (int)open.Center.X, (int)open.Center.Y, Color.White, "web icon's crossing lines");
            Pixels.AssertColor(full, (int)closeButton.Center.X, (int)closeButton.Center.Y, Color.White, "close icon's cross");
            // Halfway between the bar's top edge and the window's bottom edge, which works because
            // the bar lies below the window.
            Pixels.AssertColor(full, (int)window.Center.X, (int)((bar.YMax + window.Y) / 2f), Color.White, "white background between bar and window");
            // The cell size is passed because the defaults fit the banner's sheet. Pixel (60, 400)
            // of slide 0 lands at 60.5/600 of the window's width and 400.5/900 of its height from
            // the top.
            AssertPicture(full, window, interstitialAd.GetTextureAnimated(), 60, 400, "slide 0 in the window", cellX: 0, cellY: 0, cellWidth: 600, cellHeight: 900);
        }
        finally
        {
            // The host's using ends with the try block, so it is disposed before its data folder
            // is deleted here.
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Reads back the file it has just saved, so the pixels checked are those of the screenshot
    /// kept for a person to look at.
    /// </summary>
    private Texture2D Shot(DesktopHost host, string name)
    {
        var path = Artifacts.PathFor(name);
        host.TakeScreenshot(path);
        output.WriteLine($"Screenshot: {path}");
        return Pixels.LoadPng(path);
    }

    /// <summary>
    /// Walks down from the view one name at a time and throws with the first name it cannot find,
    /// so a renamed element is reported by its step and not as a null reference.
    /// </summary>
    private static GameObject Element(Component view, string path)
    {
        var at = view.Transform;
        foreach (var name in path.Split('/'))
            at = at.Find(name) ?? throw new InvalidOperationException($"No element '{name}' in '{path}'.");
        return at.GameObject;
    }

    /// <summary>
    /// Needs a view that has built its elements already; before that, Element throws.
    /// </summary>
    private static Rect Rect(Component view, string path) => Element(view, path).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Compares the screen inside an element's rectangle with the picture it should show there: the
    /// picture's pixel (x, y from its top-left, inside the given cell of a sheet) mapped onto the rectangle.
    /// </summary>
    private static void AssertPicture(Texture2D shot, Rect onScreen, Texture2D picture, int x, int y, string what,
        int cellX = -1, int cellY = -1, int cellWidth = 700, int cellHeight = 100)
    {
        // A negative cellX means the whole picture, so its own size is the scale. Only cellX is
        // tested, so a cell must be given with both indices.
        int width = cellX < 0 ? picture.Width : cellWidth, height = cellX < 0 ? picture.Height : cellHeight;
        // Max turns the -1 of "no cell" into an offset of zero. In a sheet of 700-wide cells, x =
        // 35 in column 1 would be pixel 735.
        int px = Math.Max(cellX, 0) * cellWidth + x, py = Math.Max(cellY, 0) * cellHeight + y;
        // GetPixel counts rows from the bottom: in a picture 100 high, y = 50 from the top is row
        // 49.
        var expected = picture.GetPixel(px, picture.Height - 1 - py);
        // The half aims at the middle of the source pixel. With a rectangle at X = 0 that is 540
        // wide and a picture 700 wide, x = 35 gives 540 * 35.5 / 700 = 27.4, so screen column 27.
        int sx = (int)(onScreen.X + onScreen.Width * (x + 0.5f) / width);
        int sy = (int)(onScreen.YMax - onScreen.Height * (y + 0.5f) / height);
        var (r, g, b, _) = shot.GetPixel(sx, sy).ToBytes();
        var (er, eg, eb, _) = expected.ToBytes();
        // Each channel is held to the tolerance by itself, and alpha is left out of the
        // comparison.
        Assert.True(Math.Abs(r - er) <= PictureTolerance && Math.Abs(g - eg) <= PictureTolerance && Math.Abs(b - eb) <= PictureTolerance,
            $"{what}: screen pixel ({sx}, {sy}) is ({r}, {g}, {b}), the picture has ({er}, {eg}, {eb}).");
    }
}

/*
 * Pins the geometry of the house banner: its elements, their order, and where they stand on
 * screens of different size and density. A test creates a ViewRig, asks it for a banner with a
 * record, and steps the host before reading anything, because the view builds its elements during
 * a frame. Positions are in canvas units, in which the record's 700 x 100 counts as is, and become
 * pixels through the scale factor. That factor is the smaller of half an inch divided by the
 * record's height and the screen's short side divided by its width.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Ads.Mediation;
using Ads.Views;

namespace Ads.Tests.Views;

public sealed class BannerLayoutTests
{
    /// <summary>
    /// One banner cell of 700 x 100, and a sheet of 3 columns by 2 rows of such cells, hence the 6
    /// frames expected below.
    /// </summary>
    private static readonly byte[] Picture = PngFixture.Grid(700, 100, 700, 100);
    private static readonly byte[] Frames = PngFixture.Grid(2100, 200, 700, 100);

    [Fact]
    public void On_a_portrait_screen_the_banner_spans_the_short_side_at_the_bottom_with_the_strip_and_close_icon()
    {
        var rig = new ViewRig(1080, 1920, 420f);
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames));
        rig.Host.Step();

        Assert.Equal("BannerAd", view.GameObject.Name);
        // The whole list is compared, so the loaded event must have been raised exactly once for
        // the record.
        Assert.Equal(new[] { "1001" }, rig.Loaded);
        Assert.Equal((700f, 1244.4445f, 2212, 1080), (view.width, view.height, view.screenMax, view.screenMin));
        Assert.Equal((1080, 1920), (view.screenWidth, view.screenHeight));

        var root = ViewRig.Element(view, "BannerElements");
        Assert.Equal(new[] { "BannerElements" }, ViewRig.ChildNames(view.GameObject));
        Assert.Equal(new[] { "StrechBanner", "Banner", "CloseButton" }, ViewRig.ChildNames(root));
        Assert.Equal(new[] { "AD" }, ViewRig.ChildNames(ViewRig.Element(view, "BannerElements/Banner")));
        Assert.Equal(99, root.GetComponent<Canvas>()!.SortingOrder);
        var scaler = root.GetComponent<CanvasScaler>()!;
        // 1080 / 700 = 1.5428572. Half an inch at 420 dpi is 210 pixels, which would allow 2.1 for
        // a height of 100, so the short side decides.
        Assert.Equal((CanvasScaleMode.ConstantPixelSize, 1.5428572f), (scaler.ScaleMode, scaler.ScaleFactor));
        Assert.Same(view.scaler, scaler);

        // The strip: twice the canvas's long side, half-transparent black, behind the banner.
        var strip = ViewRig.Rect(view, "BannerElements/StrechBanner");
        // The position is that of the rectangle's middle: 50 is half the height of 100, which puts
        // the lower edge on the screen's edge. The width is 2 x screenMax, 2 x 2212 = 4424.
        AssertPlaced(strip, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(4424f, 100f));
        var stripImage = strip.GameObject.GetComponent<RawImage>()!;
        Assert.Same(view.bannerStrech, stripImage);
        AssertSolid(stripImage, new Color(0f, 0f, 0f, 0.5f));

        // The banner: the full width of the screen, 154 pixels tall, on the bottom edge.
        var banner = ViewRig.Rect(view, "BannerElements/Banner");
        AssertPlaced(banner, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700f, 100f));
        Assert.NotNull(banner.GameObject.GetComponent<RectMask>());
        Assert.NotNull(banner.GameObject.GetComponent<Button>());
        // Compares instances and so relies on the record keeping its decoded texture between
        // calls.
        Assert.Same(view.bannerAd!.GetTextureBanner(), banner.GameObject.GetComponent<RawImage>()!.Texture);
        AssertRect(new Rect(0f, 0f, 1080f, 154.28572f), banner.ScreenRect);

        // The frame sheet at its native size, hidden, placed for frame 0.
        var sheet = ViewRig.Rect(view, "BannerElements/Banner/AD");
        // Anchor and pivot are both the bottom right corner, so the position is the distance
        // between the sheet's and the banner's right edges. Shifted right by 1400, a sheet 2100
        // wide starts at 700 + 1400 - 2100 = 0, the banner's left edge. Lowered by 100, its top
        // lies at 100, the banner's top. The upper left cell, frame 0, thus covers the banner, and
        // the mask hides the rest.
        AssertPlaced(sheet, new Vector2(1f, 0f), new Vector2(1400f, -100f), new Vector2(2100f, 200f));
        Assert.Equal(new Vector2(1f, 0f), sheet.Pivot);
        var sheetImage = sheet.GameObject.GetComponent<RawImage>()!;
        Assert.Same(view.animatedBanner, sheetImage);
        Assert.Same(view.bannerAd.GetTextureAnimated(), sheetImage.Texture);
        Assert.False(sheetImage.Enabled);
        Assert.Equal((2100, 200, 6), (view.animatedWidth, view.animatedHeight, view.animatedFrames));

        // The close icon: 25 x 25 units in the top-right corner of the strip, from the app's resources.
        var close = ViewRig.Rect(view, "BannerElements/CloseButton");
        // The middle of the icon is half its size, 12.5, in from the right and down from the
        // strip's top: 100 - 12.5 = 87.5.
        AssertPlaced(close, new Vector2(1f, 0f), new Vector2(-12.5f, 87.5f), new Vector2(25f, 25f));
        AssertRect(new Rect(675f, 75f, 25f, 25f), close.CanvasRect);
        var icon = close.GameObject.GetComponent<RawImage>()!.Texture;
        Assert.Equal(TarvikBanner.CloseIconResource, icon?.Name);
        Assert.NotNull(close.GameObject.GetComponent<Button>());

        // With no event system in the scene the banner brings one, so that its buttons hear taps.
        Assert.NotNull(rig.Scene.Find("EventSystem")?.GetComponent<EventSystem>());
    }

    [Fact]
    public void On_a_landscape_screen_the_same_numbers_put_the_banner_in_the_middle_of_the_bottom_edge()
    {
        var rig = new ViewRig(1920, 1080, 420f);
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames));
        rig.Host.Step();

        Assert.Equal((700f, 1244.4445f, 2212, 1080), (view.width, view.height, view.screenMax, view.screenMin));
        Assert.Equal(1.5428572f, view.scaler!.ScaleFactor);
        // The canvas is the screen divided by the scale factor: 1920 / 1.5428572 = 1244.4445 and
        // 1080 / 1.5428572 = 700. The view's width and height fields keep their portrait values,
        // so here they are the canvas's sides swapped.
        var canvas = ViewRig.Element(view, "BannerElements").GetComponent<Canvas>()!.Size;
        Assert.Equal(1244.4445f, canvas.X, 3);
        Assert.Equal(700f, canvas.Y, 3);
        // 1080 of the 1920 pixels, the middle 56 %.
        AssertRect(new Rect(420f, 0f, 1080f, 154.28572f), ViewRig.Rect(view, "BannerElements/Banner").ScreenRect);
        var strip = ViewRig.Rect(view, "BannerElements/StrechBanner").ScreenRect;
        Assert.True(strip.X <= 0f && strip.XMax >= 1920f, $"the strip {strip} spans the screen");
        // The close icon at the screen's right edge, on top of the strip, clear of the picture.
        var close = ViewRig.Rect(view, "BannerElements/CloseButton").CanvasRect;
        // The centred picture ends at (1244.4445 + 700) / 2 = 972.2 units and the icon starts at
        // 1219.4, so they do not overlap.
        AssertRect(new Rect(1244.4445f - 25f, 75f, 25f, 25f), close);
    }

    /// <summary>
    /// The rows cover both limits of the scale. On the first the short side decides, giving 154
    /// pixels; on the other two half an inch decides, giving 80 pixels at 160 dpi and 48 at 96 dpi.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f)]
    [InlineData(1920, 1080, 160f)]
    [InlineData(540, 960, 96f)]
    public void The_strip_the_facade_reserves_for_banners_holds_the_house_banner_and_its_close_icon(int width, int height, float dpi)
    {
        var rig = new ViewRig(width, height, dpi);
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames));
        rig.Host.Step();

        float top = MathF.Max(
            ViewRig.Rect(view, "BannerElements/Banner").ScreenRect.YMax,
            ViewRig.Rect(view, "BannerElements/CloseButton").ScreenRect.YMax);
        float strip = TarvikAds.BannerHeightPixels(dpi);
        // The lower bound keeps an unbuilt banner, whose top would be 0, from passing; the 0.01
        // allows for float rounding in the scaled rectangles.
        Assert.True(top > 0f && top <= strip + 0.01f, $"the banner reaches {top} px up, the strip is {strip} px");
    }

    [Fact]
    public void The_banner_waits_for_its_record_and_sizes_itself_by_it()
    {
        var rig = new ViewRig(1080, 1920, 420f);
        var view = rig.Banner(ViewRig.Record(700, 150, PngFixture.Grid(700, 150, 700, 150), Frames));
        var record = view.bannerAd;
        // The record must be taken away before the first step, as the view builds itself in the
        // first frame that finds one.
        view.bannerAd = null;
        rig.Host.Step(3);
        Assert.Empty(view.GameObject.Transform.Children);
        Assert.Empty(rig.Loaded);

        view.bannerAd = record;
        rig.Host.Step();
        Assert.Equal(new[] { "1001" }, rig.Loaded);
        // Half an inch of 420 dpi is 210 pixels, 150 units at 1.4; the short side allows 1.5428572.
        Assert.Equal(1.4f, view.scaler!.ScaleFactor, 5);
        Assert.Equal(new Vector2(4424f, 150f), ViewRig.Rect(view, "BannerElements/StrechBanner").SizeDelta);
        // A quarter of the height, 150 / 4 = 37.5, is cut to a whole 37 for the size, while the
        // position uses the uncut half, 18.75: 150 - 18.75 = 131.25.
        Assert.Equal(new Vector2(37f, 37f), ViewRig.Rect(view, "BannerElements/CloseButton").SizeDelta);
        Assert.Equal(new Vector2(-18.75f, 131.25f), ViewRig.Rect(view, "BannerElements/CloseButton").AnchoredPosition);
    }

    /// <summary>
    /// The flag says whether the frames land exactly on sheet cells, and so whether the test may
    /// compare the two. The expected places follow x = (columns - 1 - column) x 700 and y = (row -
    /// (rows - 1)) x 100, with whole columns and rows. Frame 4 of the first sheet is column 1, row
    /// 1, which gives (700, 0).
    /// </summary>
    public static TheoryData<int, int, int, int, bool, (int Frame, float X, float Y)[]> Sheets => new()
    {
        // 3 columns, 2 rows: frame 0 at the top left, 5 at the bottom right.
        { 2100, 200, 6, 3, true, new[] { (0, 1400f, -100f), (1, 700f, -100f), (2, 0f, -100f), (3, 1400f, 0f), (4, 700f, 0f), (5, 0f, 0f) } },
        { 700, 100, 1, 1, true, new[] { (0, 0f, 0f) } },
        // Half a row too many: 7 frames counted (3 x 250 / 100), the offsets count whole rows
        // up from the sheet's bottom edge, so every frame shows 50 pixels off its cell.
        { 2100, 250, 7, 3, false, new[] { (0, 1400f, -100f), (3, 1400f, 0f), (6, 1400f, 100f) } },
        // No whole column: no frames, and the sheet lies left of the banner.
        { 350, 200, 0, 0, false, new[] { (0, -700f, -100f) } },
        // No whole row: the count (2 x 50 / 100) still gives one frame, which lies above the banner.
        { 1400, 50, 1, 2, false, new[] { (0, 700f, 100f) } },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Frames_are_counted_and_placed_from_the_sheet_s_grid(int width, int height, int frames, int columns, bool onCells, (int Frame, float X, float Y)[] places)
    {
        var rig = new ViewRig();
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, PngFixture.Grid(width, height, 700, 100)));
        rig.Host.Step();

        Assert.Equal(frames, view.animatedFrames);
        foreach (var (frame, x, y) in places)
            Assert.Equal(new Vector2(x, y), view.GetFrame(frame));
        // A sheet that is no whole grid has no cell to line up with, and with 0 columns the
        // remainder below would divide by zero.
        if (!onCells)
            return;
        // The frame's cell lies exactly on the banner: its offset inside the sheet is the cell's.
        var banner = ViewRig.Rect(view, "BannerElements/Banner").CanvasRect;
        var sheet = ViewRig.Rect(view, "BannerElements/Banner/AD");
        foreach (var (frame, _, _) in places)
        {
            sheet.AnchoredPosition = view.GetFrame(frame);
            var at = sheet.CanvasRect;
            // Frame 4 of 3 columns: 4 % 3 = 1 puts its cell 700 units from the sheet's left edge,
            // and 4 / 3 = 1 puts it 100 units below the top. Rows count downwards while y grows
            // upwards, hence the difference of the upper edges.
            Assert.Equal(frame % columns * 700f, banner.X - at.X, 2);
            Assert.Equal(frame / columns * 100f, at.YMax - banner.YMax, 2);
        }
    }

    [Theory]
    [InlineData(true, "https://example.org/wifi", true)]
    [InlineData(true, "", false)]
    [InlineData(false, "https://example.org/wifi", false)]
    public void The_wifi_marker_exists_only_on_wifi_for_a_record_with_a_wifi_variant(bool onWiFi, string wifiLocation, bool marked)
    {
        var rig = new ViewRig();
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames, wifi: wifiLocation), onWiFi);
        rig.Host.Step();

        Assert.Equal(marked, view.isWifi);
        // The order of the children is compared as well: the marker must come before the frame
        // sheet.
        Assert.Equal(marked ? new[] { "WiFi_AD", "AD" } : new[] { "AD" }, ViewRig.ChildNames(ViewRig.Element(view, "BannerElements/Banner")));
    }

    [Fact]
    public void A_record_without_a_cell_size_builds_an_empty_banner_without_errors()
    {
        var rig = new ViewRig();
        // A cell of 0 x 0 would mean dividing by zero both for the scale and for the frame count.
        // The view must settle on a scale of 1 and no frames, still report itself loaded, and get
        // through the later frames as well.
        var view = rig.Banner(ViewRig.Record(0, 0, Picture, Frames));
        rig.Host.Step(5);

        Assert.Equal(new[] { "1001" }, rig.Loaded);
        Assert.DoesNotContain(rig.Host.Context.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.Equal(1f, view.scaler!.ScaleFactor);
        Assert.Equal(0, view.animatedFrames);
        Assert.True(ViewRig.Rect(view, "BannerElements/Banner").ScreenRect.IsEmpty);
    }

    private static void AssertPlaced(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // With both anchors on one point, SizeDelta is the element's actual size and not an
        // addition to its parent's.
        Assert.Equal((anchor, anchor), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(position, rect.AnchoredPosition);
        Assert.Equal(size, rect.SizeDelta);
    }

    internal static void AssertSolid(RawImage image, Color color)
    {
        var texture = image.Texture!;
        Assert.Equal((1, 1, "New Solid"), (texture.Width, texture.Height, texture.Name));
        // Compared as bytes, because a half-transparent 0.5 has no exact value in a channel of 8
        // bits; both sides are rounded the same way.
        Assert.Equal(color.ToBytes(), texture.GetPixel(0, 0).ToBytes());
    }

    /// <summary>
    /// Allows less than 0.01 on each number, since scaled rectangles carry float rounding; the
    /// banner's behaviour tests use it too.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

/*
 * Builds interstitials from a record, a generated banner picture and a slide sheet, steps the host
 * so that the view lays itself out, then compares the object tree with sizes worked out by hand.
 * ViewRig supplies the screen, the records and the lookup by path. One test walks the whole tree
 * on a portrait screen; the others vary the screen and cell shape, the banner height, the Wi-Fi
 * state, or leave out the cell size. Element sizes and positions are in canvas units, while
 * ScreenRect values are in screen pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Ads.Views;

namespace Ads.Tests.Views;

public sealed class InterstitialLayoutTests
{
    /// <summary>
    /// The width of 700 fixes the canvas scale, because the screen's shorter side becomes 700
    /// units. Another width would shift nearly every number expected below.
    /// </summary>
    private static readonly byte[] Picture = PngFixture.Grid(700, 100, 700, 100);
    /// <summary>
    /// Three columns by two rows of 600 x 900 cells, so six slides.
    /// </summary>
    private static readonly byte[] Slides = PngFixture.Grid(1800, 1800, 600, 900);

    [Fact]
    public void On_a_portrait_screen_the_bars_hang_on_the_edges_and_the_slide_window_fills_the_room_between()
    {
        var rig = new ViewRig(1080, 1920, 420f);
        var view = rig.Interstitial(ViewRig.Record(600, 900, Picture, Slides));
        // The view builds its elements while the host runs frames, so the lookups come after a
        // step.
        rig.Host.Step();

        Assert.Equal("InterstitialAd", view.GameObject.Name);
        Assert.Equal(new[] { "1001" }, rig.Loaded);
        Assert.Equal((700, 100), (view.adWidth, view.adHeight));
        Assert.Equal((2212, 1080), (view.screenMax, view.screenMin));
        // The scale is 1080 / 700 = 1.5428572, and 1920 divided by it gives the canvas height of
        // 1244.4445. The sizes below use the whole 1244.
        Assert.Equal(1244.4445f, view.height);
        Assert.Equal(1.5428572f, view.scaler!.ScaleFactor);

        var root = ViewRig.Element(view, "InterstitialElements");
        Assert.Equal(100, root.GetComponent<Canvas>()!.SortingOrder);
        // The order matters to the rest of this test, which picks children by index: the two
        // strips share a name, so a path could not tell them apart.
        Assert.Equal(new[] { "Background", "StrechBanner", "Banner", "StrechBanner", "DecisionBanner", "Ad" }, ViewRig.ChildNames(root));
        var children = root.Transform.Children.Select(c => c.GameObject).ToArray();

        // W = 700, H = 1244 canvas units.
        var background = Rect(children[0]);
        // Twice the canvas width, 2 x 700, and centred, so it reaches 350 units past each side of
        // the screen.
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 1244f)), (background.Anchor, background.AnchoredPosition, background.SizeDelta));
        BannerLayoutTests.AssertSolid(children[0].GetComponent<RawImage>()!, Color.White);

        var topStrip = Rect(children[1]);
        // The offset is half the strip's height, measured inward from the anchored edge, so the
        // strip's outer edge lies on the screen's edge.
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1400f, 100f)), (topStrip.Anchor, topStrip.AnchoredPosition, topStrip.SizeDelta));
        Assert.Same(view.bannerStrech, children[1].GetComponent<RawImage>());
        BannerLayoutTests.AssertSolid(view.bannerStrech!, new Color(0f, 0f, 0f, 0.5f));

        // The banner picture at its native size, its top edge on the screen's top edge.
        var banner = Rect(children[2]);
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(700f, 100f)), (banner.Anchor, banner.AnchoredPosition, banner.SizeDelta));
        // Compares instances, not sizes: the element must show the very texture the record holds,
        // not a second decode of the same bytes.
        Assert.Same(view.interstitialAd!.GetTextureBanner(), children[2].GetComponent<RawImage>()!.Texture);
        Assert.NotNull(children[2].GetComponent<Button>());
        Assert.Equal(1920f, banner.ScreenRect.YMax, 2);

        var bottomStrip = Rect(children[3]);
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1400f, 100f)), (bottomStrip.Anchor, bottomStrip.AnchoredPosition, bottomStrip.SizeDelta));
        Assert.Same(view.bannerStrech2, children[3].GetComponent<RawImage>());

        // The decision bar on the bottom edge, its buttons a quarter of its width from its middle.
        var bar = Rect(children[4]);
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700f, 100f)), (bar.Anchor, bar.AnchoredPosition, bar.SizeDelta));
        Assert.Equal(0f, bar.ScreenRect.Y, 2);
        BannerLayoutTests.AssertSolid(children[4].GetComponent<RawImage>()!, Color.Black);
        Assert.Equal(new[] { "OpenLink", "CloseAd" }, ViewRig.ChildNames(children[4]));
        AssertButton(ViewRig.Rect(view, "InterstitialElements/DecisionBanner/OpenLink"), -175f, new Color(0f, 0.75f, 0.33f, 1f));
        AssertButton(ViewRig.Rect(view, "InterstitialElements/DecisionBanner/CloseAd"), 175f, new Color(0.75f, 0.1f, 0f, 1f));
        AssertIcon(ViewRig.Rect(view, "InterstitialElements/DecisionBanner/OpenLink/WebIcon"), TarvikInterstitials.WebIconResource, 59f);
        AssertIcon(ViewRig.Rect(view, "InterstitialElements/DecisionBanner/CloseAd/CloseIcon"), TarvikInterstitials.CloseIconResource, 59f);

        // The slide window: room 672 x 1016; 1016 / 900 is too wide, so 672 / 600 = 1.12 sets it.
        var window = Rect(children[5]);
        // The 672 is 28 short of the canvas width of 700, and 1016 is 1244 less two bars of 100
        // and the same 28. Scaling by height, 1016 / 900 = 1.129, would make the window 677 wide,
        // more than 672. The smaller factor 1.12 is used instead, and 900 x 1.12 = 1008.
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(672f, 1008f)), (window.Anchor, window.AnchoredPosition, window.SizeDelta));
        Assert.Same(view.mask, children[5].GetComponent<RectMask>());
        Assert.Same(view.SlideShow, children[5].GetComponent<RawImage>());
        BannerLayoutTests.AssertSolid(view.SlideShow!, Color.Black);
        Assert.Equal((672, 1008), (view.picWidth, view.picHeight));
        var sheet = ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd");
        Assert.Same(view.animatedInterstitial, sheet.GameObject);
        Assert.Same(view.interstitialAd.GetTextureAnimated(), view.InterstitialImg!.Texture);
        // The whole 1800 x 1800 sheet is drawn at the window's factor, 1800 x 1.12 = 2016, so one
        // cell covers the window exactly.
        Assert.Equal((new Vector2(1f, 0f), new Vector2(2016f, 2016f)), (sheet.Anchor, sheet.SizeDelta));
        // 1800 / 600 columns times 1800 / 900 rows. The position checked next is that of the
        // sheet's centre from the window's centre: its left edge is at 672 - 1008 = -336 and its
        // top at -504 + 1008 = 504, which are the window's own left and top edges.
        Assert.Equal(6, view.animatedFrames);
        // Slide 0 in the window, and the copy that continues the sheet made by the animation.
        Assert.Equal(new Vector2(672f, -504f), UiLocalPosition.Get(sheet));
        // The copy is a child of the sheet, so it moves along with it and needs no placing of its
        // own during a slide-over within a row.
        var copy = ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd/SlideShowAd(Clone)");
        Assert.Same(view.expendedPos, copy);
        Assert.Equal(new Vector2(2016f, 2016f), copy.SizeDelta);
        Assert.Same(view.InterstitialImg.Texture, copy.GameObject.GetComponent<RawImage>()!.Texture);

        Assert.NotNull(rig.Scene.Find("EventSystem")?.GetComponent<EventSystem>());
    }

    /// <summary>
    /// The first row is limited by width, 672 / 600 = 1.12. The second is limited by height: the
    /// canvas is 700 high, which leaves 700 - 200 - 28 = 472, and 600 x 472 / 900 = 314.67 rounds
    /// to 315. The third has wide cells, 672 / 900 = 0.747, so the window is only 448 high although
    /// the room is 1016.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, float, float, float, float> Screens => new()
    {
        // screen, cell, window, sheet: the cells of a 1800 x 1800 sheet (or 2700 x 1200 for wide ones).
        { 1080, 1920, 600, 900, 672, 1008, 2016f, 2016f, 1400f, 1244f },
        { 1920, 1080, 600, 900, 315, 472, 944f, 944f, 2488f, 700f },
        { 1080, 1920, 900, 600, 672, 448, 2016f, 896f, 1400f, 1244f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_window_keeps_the_slide_s_shape_in_the_room_the_bars_leave(int screenWidth, int screenHeight, int cellWidth, int cellHeight,
        int windowWidth, int windowHeight, float sheetWidth, float sheetHeight, float backgroundWidth, float backgroundHeight)
    {
        var rig = new ViewRig(screenWidth, screenHeight, 420f);
        // The sheet must match the cell size in the record. Both sheets are three columns by two
        // rows, so the slide count stays at six.
        var slides = cellWidth < cellHeight ? Slides : PngFixture.Grid(2700, 1200, 900, 600);
        var view = rig.Interstitial(ViewRig.Record(cellWidth, cellHeight, Picture, slides));
        rig.Host.Step();

        Assert.Equal((windowWidth, windowHeight), (view.picWidth, view.picHeight));
        Assert.Equal(new Vector2(windowWidth, windowHeight), ViewRig.Rect(view, "InterstitialElements/Ad").SizeDelta);
        // In the landscape row the sheet is 1800 x 472 / 900 = 944 wide, not 3 x 315 = 945: it is
        // scaled by the unrounded factor, not from the rounded window.
        Assert.Equal(new Vector2(sheetWidth, sheetHeight), ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd").SizeDelta);
        Assert.Equal(new Vector2(backgroundWidth, backgroundHeight), ViewRig.Rect(view, "InterstitialElements/Background").SizeDelta);
        // The window is centred and clear of both bars.
        var window = ViewRig.Rect(view, "InterstitialElements/Ad").CanvasRect;
        var banner = ViewRig.Rect(view, "InterstitialElements/Banner").CanvasRect;
        var bar = ViewRig.Rect(view, "InterstitialElements/DecisionBanner").CanvasRect;
        // Y grows upwards here, so the banner's lower edge is its Y and the bar's upper edge its
        // YMax. The comparisons are strict: a window that merely touches a bar fails.
        Assert.True(window.YMax < banner.Y && window.Y > bar.YMax, $"window {window} between {bar} and {banner}");
    }

    /// <summary>
    /// Buttons are two thirds of the picture's height with the fraction dropped: 150 gives 100, and
    /// 98 gives 65.33, so 65. The icon's side is about nine tenths of the button's height.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 90)]
    [InlineData(98, 65, 59)]
    public void The_bars_and_buttons_take_their_size_from_the_banner_picture(int pictureHeight, int buttonHeight, int iconSide)
    {
        var rig = new ViewRig(1080, 1920, 420f);
        // Only the height varies. The width stays at 700, so the canvas scale, and with it the
        // button width of 700 / 3 = 233, does not change.
        var view = rig.Interstitial(ViewRig.Record(600, 900, PngFixture.Grid(700, pictureHeight, 700, pictureHeight), Slides));
        rig.Host.Step();

        Assert.Equal(pictureHeight, view.adHeight);
        foreach (var strip in new[] { view.bannerStrech!, view.bannerStrech2! })
            Assert.Equal(pictureHeight, strip.RectTransform!.SizeDelta.Y);
        Assert.Equal(new Vector2(233f, buttonHeight), ViewRig.Rect(view, "InterstitialElements/DecisionBanner/OpenLink").SizeDelta);
        Assert.Equal(new Vector2(iconSide, iconSide), ViewRig.Rect(view, "InterstitialElements/DecisionBanner/CloseAd/CloseIcon").SizeDelta);
        // The picture's and its strip's top edges lie on the screen's top edge.
        Assert.Equal(1920f, ViewRig.Rect(view, "InterstitialElements/Banner").ScreenRect.YMax, 2);
        Assert.Equal(1920f, view.bannerStrech!.RectTransform!.ScreenRect.YMax, 2);
    }

    /// <summary>
    /// The marker needs both conditions; the last two rows each take one away.
    /// </summary>
    [Theory]
    [InlineData(true, "https://example.org/wifi", true)]
    [InlineData(true, "", false)]
    [InlineData(false, "https://example.org/wifi", false)]
    public void The_wifi_marker_exists_only_on_wifi_for_a_record_with_a_wifi_variant(bool onWiFi, string wifiLocation, bool marked)
    {
        var rig = new ViewRig();
        var view = rig.Interstitial(ViewRig.Record(600, 900, Picture, Slides, wifi: wifiLocation), onWiFi);
        rig.Host.Step();

        Assert.Equal(marked, view.isWifi);
        // Comparing the full list of names also proves that no marker object is left in the tree,
        // hidden or otherwise, when isWifi is false.
        Assert.Equal(marked ? new[] { "SlideShowAd", "WiFi_AD" } : new[] { "SlideShowAd" }, ViewRig.ChildNames(ViewRig.Element(view, "InterstitialElements/Ad")));
    }

    [Fact]
    public void A_record_without_a_cell_size_shows_the_bars_and_no_slide_window()
    {
        var rig = new ViewRig();
        var view = rig.Interstitial(ViewRig.Record(0, 0, Picture, Slides));
        // Many frames rather than one, so that code running each frame also meets a slide count of
        // 0; the log must then hold no error.
        rig.Host.Step(200);

        Assert.Equal(new[] { "1001" }, rig.Loaded);
        Assert.DoesNotContain(rig.Host.Context.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.Equal((0, 0, 0), (view.picWidth, view.picHeight, view.animatedFrames));
        Assert.Equal(Vector2.Zero, ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd").SizeDelta);
        // The bars take their size from the banner picture alone, so they keep it without a cell
        // size.
        Assert.Equal(new Vector2(700f, 100f), ViewRig.Rect(view, "InterstitialElements/DecisionBanner").SizeDelta);
    }

    private static RectTransform Rect(GameObject obj) => obj.GetComponent<RectTransform>()!;

    /// <summary>
    /// The size of 233 x 66 holds only for a banner picture of 700 x 100, from 700 / 3 and 100 x 2
    /// / 3 without their fractions. A test with another picture has to check the size itself.
    /// </summary>
    private static void AssertButton(RectTransform button, float x, Color color)
    {
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(233f, 66f)), (button.Anchor, button.AnchoredPosition, button.SizeDelta));
        BannerLayoutTests.AssertSolid(button.GameObject.GetComponent<RawImage>()!, color);
        Assert.NotNull(button.GameObject.GetComponent<Button>());
    }

    private static void AssertIcon(RectTransform icon, string resource, float side)
    {
        // An icon has zero offset because it is centred on its button, its parent, not on the bar.
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side)), (icon.Anchor, icon.AnchoredPosition, icon.SizeDelta));
        var texture = icon.GameObject.GetComponent<RawImage>()!.Texture;
        // The texture is identified by its resource name; a missing texture gives null and fails
        // the comparison instead of throwing.
        Assert.Equal(resource, texture?.Name);
    }
}

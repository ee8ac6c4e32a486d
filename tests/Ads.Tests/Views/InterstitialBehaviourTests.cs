using System.Numerics;
using Engine.Core;
using Ads.Views;

namespace Ads.Tests.Views;

public sealed class InterstitialBehaviourTests
{
    private static readonly byte[] Picture = PngFixture.Grid(700, 100, 700, 100);
    private static readonly byte[] Slides = PngFixture.Grid(1800, 1800, 600, 900);

    private static (ViewRig Rig, TarvikInterstitials View) Built(int width = 1080, int height = 1920, float delay = 0.5f)
    {
        var rig = new ViewRig(width, height, 420f);
        var view = rig.Interstitial(ViewRig.Record(600, 900, Picture, Slides, delay));
        rig.Host.Step();
        return (rig, view);
    }

    private static RectTransformPair Sheets(TarvikInterstitials view) => new(
        ViewRig.Rect(view, "InterstitialElements/Ad").CanvasRect,
        ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd").CanvasRect,
        view.expendedPos!.CanvasRect);

    private readonly record struct RectTransformPair(Rect Window, Rect Sheet, Rect Copy);

    [Fact]
    public void Each_slide_position_puts_its_cell_in_the_window_and_the_copy_continues_the_sheet_at_the_row_ends()
    {
        var (_, view) = Built();
        var sheet = ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd");
        var expected = new[] { (672f, -504f), (0f, -504f), (-672f, -504f), (672f, 504f), (0f, 504f), (-672f, 504f) };

        for (int slide = 0; slide < 6; slide++)
        {
            var at = view.GetFrame(slide, false);
            Assert.Equal(new Vector2(expected[slide].Item1, expected[slide].Item2), at);
            UiLocalPosition.Set(sheet, at);
            var r = Sheets(view);
            Assert.Equal(slide % 3 * 672f, r.Window.X - r.Sheet.X, 2);
            Assert.Equal(slide / 3 * 1008f, r.Sheet.YMax - r.Window.YMax, 2);
            if (slide == 1)
                Assert.Equal(new Vector2(2016f, 1008f), UiLocalPosition.Get(view.expendedPos!));
            if (slide == 4)
                Assert.Equal(new Vector2(2016f, -1008f), UiLocalPosition.Get(view.expendedPos!));
        }
        Assert.Equal(new Vector2(-1008f, -504f), view.GetFrame(2.5f, false));

        // Half-way from slide 5 to slide 0: the copy's top-left cell fills the window's right half.
        UiLocalPosition.Set(sheet, view.GetFrame(5.5f, false));
        var past = Sheets(view);
        Assert.Equal(past.Window.X + 336f, past.Copy.X, 2);
        Assert.Equal(past.Window.YMax, past.Copy.YMax, 2);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(1, 6)]
    [InlineData(6, 1)]
    public void Every_slide_of_a_sheet_of_any_shape_fills_the_window_and_slides_on_into_the_next(int columns, int rows)
    {
        // Cells of 60 x 90 drawn at 11.2 times: the window is 672 x 1008, as for the big sheets.
        var rig = new ViewRig(1080, 1920, 420f);
        var view = rig.Interstitial(ViewRig.Record(60, 90, Picture, PngFixture.Grid(60 * columns, 90 * rows, 60, 90)));
        rig.Host.Step();
        Assert.Equal((672, 1008, columns * rows), (view.picWidth, view.picHeight, view.animatedFrames));
        var sheet = ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd");
        int slides = columns * rows;

        // The holds and slide-overs in the order the animation makes them, past the last slide back to 0.
        for (int slide = 0; slide < slides; slide++)
        {
            foreach (float part in new[] { 0f, 0.25f, 0.5f, 0.75f })
            {
                UiLocalPosition.Set(sheet, view.GetFrame(slide + part, false));
                var r = Sheets(view);
                string at = $"slide {slide} + {part}";
                // The slide's cell begins a part of the window's width left of the window, its top on the window's top.
                var (left, top) = Cell(r.Sheet, slide % columns, slide / columns);
                AssertNear(r.Window.X - part * 672f, left, at);
                AssertNear(r.Window.YMax, top, at);
                if (part == 0f)
                    continue;
                // The next slide follows on its right: in the sheet within a row, else in the copy.
                int next = slide + 1;
                var (nextLeft, nextTop) = next % columns != 0
                    ? Cell(r.Sheet, next % columns, next / columns)
                    : Cell(r.Copy, 0, next % slides / columns);
                AssertNear(r.Window.X + (1f - part) * 672f, nextLeft, at + ", next slide");
                AssertNear(r.Window.YMax, nextTop, at + ", next slide");
            }
        }

        (float Left, float Top) Cell(Rect drawn, int column, int row) =>
            (drawn.X + column * drawn.Width / columns, drawn.YMax - row * drawn.Height / rows);
    }

    private static void AssertNear(float expected, float actual, string at) =>
        Assert.True(MathF.Abs(expected - actual) <= 1f, $"{at}: {actual} where {expected} was due");

    [Fact]
    public void Slides_hold_for_the_delay_slide_over_in_hundredths_and_come_back_to_slide_0_after_the_last()
    {
        var (rig, view) = Built(delay: 0.5f);
        var sheet = ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd");
        var holds = new List<(int Slide, double From, Vector2 At)>();
        var steps = new List<int>();
        int moving = 0;
        double start = rig.Host.Context.Time.RealtimeSinceStartupAsDouble;

        for (int i = 0; i < 1200 && holds.Count < 8; i++)
        {
            var before = view.currentMode;
            rig.Host.Step();
            if (view.currentMode == TarvikInterstitials.AnimationMode.Moving)
                moving++;
            if (before == TarvikInterstitials.AnimationMode.Moving && view.currentMode == TarvikInterstitials.AnimationMode.Display)
            {
                steps.Add(moving);
                moving = 0;
                // The hold places the sheet on the next frame's step.
                rig.Host.Step();
                holds.Add(((int)MathF.Round(view.lastPos), rig.Host.Context.Time.RealtimeSinceStartupAsDouble, UiLocalPosition.Get(sheet)));
            }
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0, 1 }, holds.Take(7).Select(h => h.Slide));
        // Every hold stands exactly on its slide, also after float steps that end just short of it.
        foreach (var (slide, _, at) in holds.Take(7))
            Assert.Equal(view.GetFrame(slide, false), at);
        // A slide-over is a hundred steps, one per frame at 60 fps: one more when the float sum falls
        // just short of the next slide, one fewer when the last one overshot the slide it held.
        // From the last slide the sheet slides on into the copy, and the step that reaches 6 is slide 0.
        Assert.All(steps.Take(6), n => Assert.InRange(n, 99, 101));
        // Hold of 0.5 s, then the steps of the next slide-over, one frame each (to a frame or so).
        Assert.InRange(holds[1].From - holds[0].From - (0.5 + steps[1] / 60.0), -1.5 / 60, 1.5 / 60);
        Assert.True(holds[0].From - start >= 0.5 + 100 / 60.0);
    }

    [Fact]
    public void A_tap_on_the_banner_or_the_green_button_opens_the_link_the_red_button_closes_and_the_bar_does_nothing()
    {
        var (rig, view) = Built();
        var opened = rig.Host.OpenedUrls.Opened;
        var order = new List<string>();
        view.OnIntClicked += _ => order.Add("clicked, links opened: " + opened.Count);

        rig.Tap(ViewRig.Rect(view, "InterstitialElements/Banner"));
        Assert.Equal(new[] { "1001" }, rig.Clicked);
        Assert.Equal(new[] { ViewRig.Link }, opened);
        Assert.Equal(new[] { "clicked, links opened: 0" }, order);

        rig.Tap(ViewRig.Rect(view, "InterstitialElements/DecisionBanner/OpenLink/WebIcon"));
        Assert.Equal(2, rig.Clicked.Count);
        Assert.Equal(2, opened.Count);

        // Between the two buttons, and on the slide window: nothing.
        rig.Tap(ViewRig.Rect(view, "InterstitialElements/DecisionBanner"), 0.5f, 0.5f);
        rig.Tap(ViewRig.Rect(view, "InterstitialElements/Ad"));
        Assert.Equal(2, rig.Clicked.Count);
        Assert.Empty(rig.Closed);

        rig.Tap(ViewRig.Rect(view, "InterstitialElements/DecisionBanner/CloseAd"));
        Assert.Equal(new[] { "1001" }, rig.Closed);
        Assert.Equal(2, opened.Count);
        // The view stays until its owner removes it.
        Assert.False(view.GameObject.IsDestroyPending);
    }

    [Fact]
    public void After_a_turn_of_the_screen_everything_is_sized_again_and_the_sheet_placed_for_the_slide_position()
    {
        var (rig, view) = Built(1080, 1920);
        rig.Host.RunUntil(() => view.lastPos >= 4.5f, maxFrames: 2000);

        rig.Host.SetScreen(1920, 1080, 420f);
        rig.Host.Step();

        Assert.Equal((315, 472), (view.picWidth, view.picHeight));
        Assert.Equal(new Vector2(944f, 944f), ViewRig.Rect(view, "InterstitialElements/Ad/SlideShowAd").SizeDelta);
        Assert.Equal(new Vector2(944f, 944f), view.expendedPos!.SizeDelta);
        Assert.Equal(new Vector2(2488f, 700f), ViewRig.Rect(view, "InterstitialElements/Background").SizeDelta);
        Assert.Equal(new Vector2(2488f, 100f), view.bannerStrech2!.RectTransform!.SizeDelta);
        // The sheet stands where the slide position puts it in the new window, the copy below it.
        var r = Sheets(view);
        float frac = view.lastPos - 4f;
        Assert.Equal((1f + frac) * 315f, r.Window.X - r.Sheet.X, 0);
        Assert.Equal(472f, r.Sheet.YMax - r.Window.YMax, 1);
        Assert.Equal(r.Sheet.Y + 472f, r.Copy.YMax, 1);

        // A window shrunk to nothing has no proportions: the sizes stay until it has a size again.
        rig.Host.SetScreen(0, 0, 420f);
        rig.Host.Step(2);
        Assert.Equal((1920, 1080, 315, 472), (view.screenWidth, view.screenHeight, view.picWidth, view.picHeight));
        Assert.Equal(700f, view.width, 3);
        rig.Host.SetScreen(1080, 1920, 420f);
        rig.Host.Step();
        Assert.Equal((672, 1008), (view.picWidth, view.picHeight));
    }
}

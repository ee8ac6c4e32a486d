using System.Numerics;
using Ads.Views;

namespace Ads.Tests.Views;

public sealed class BannerBehaviourTests
{
    private static readonly byte[] Picture = PngFixture.Grid(700, 100, 700, 100);
    private static readonly byte[] Frames = PngFixture.Grid(2100, 200, 700, 100);

    /// <summary>What the banner shows after each frame: -1 for the still picture, else the sheet frame on it.</summary>
    private static int Shown(TarvikBanner view)
    {
        if (!view.animatedBanner!.Enabled)
            return -1;
        var at = view.animatedBanner.RectTransform!.AnchoredPosition;
        for (int f = 0; f < Math.Max(1, view.animatedFrames); f++)
        {
            if (view.GetFrame(f) == at)
                return f;
        }
        throw new InvalidOperationException($"The sheet stands at {at}, which shows no frame.");
    }

    private static List<(int Shown, double Since)> Run(ViewRig rig, TarvikBanner view, int frames)
    {
        var seen = new List<(int, double)>();
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            int now = Shown(view);
            if (seen.Count == 0 || seen[^1].Item1 != now)
                seen.Add((now, rig.Host.Context.Time.RealtimeSinceStartupAsDouble));
        }
        return seen;
    }

    [Fact]
    public void The_still_picture_holds_for_the_delay_then_every_frame_shows_for_a_delay_then_the_still_again()
    {
        var rig = new ViewRig();
        rig.Host.FrameSeconds = 0.125f;
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames, delay: 0.5f));

        var seen = Run(rig, view, 70);

        Assert.Equal(new[] { -1, 0, 1, 2, 3, 4, 5, -1, 0, 1, 2, 3, 4, 5, -1 }, seen.Take(15).Select(s => s.Shown));
        // Built in the first frame (t = 0.125): the still holds its 0.5 s, then the sheet shows
        // frame 0, which it had been placed on; the first change comes one frame late.
        Assert.Equal(0.625, seen[1].Since);
        Assert.Equal(0.625, seen[2].Since - seen[1].Since, 6);
        for (int i = 3; i <= 6; i++)
            Assert.Equal(0.5, seen[i].Since - seen[i - 1].Since, 6);
        // Frame 5 holds its delay, then the still comes back for its delay.
        Assert.Equal(0.5, seen[7].Since - seen[6].Since, 6);
        Assert.Equal(0.5, seen[8].Since - seen[7].Since, 6);
    }

    [Fact]
    public void Steady_lateness_of_the_frame_changes_skips_one_frame_each_time_it_adds_up_to_a_delay()
    {
        var rig = new ViewRig();
        // 3/16 s frames: each change comes 1/16 s after its due time, and the first 1/4 s after.
        rig.Host.FrameSeconds = 0.1875f;
        var view = rig.Banner(ViewRig.Record(10, 10, PngFixture.Grid(10, 10, 10, 10), PngFixture.Grid(50, 20, 10, 10), delay: 0.5f));

        var seen = Run(rig, view, 60);

        Assert.Equal(10, view.animatedFrames);
        Assert.Equal(new[] { -1, 0, 1, 2, 3, 4, 6, 7, 8, 9, -1 }, seen.Take(11).Select(s => s.Shown));
    }

    [Fact]
    public void With_no_delay_every_rendered_frame_shows_the_next_sheet_frame()
    {
        var rig = new ViewRig();
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames, delay: 0f));

        var seen = Run(rig, view, 20);

        Assert.Equal(new[] { -1, 0, 1, 2, 3, 4, 5, -1, 0 }, seen.Take(9).Select(s => s.Shown));
        Assert.Equal(1.0 / 60, seen[3].Since - seen[2].Since, 5);
    }

    [Fact]
    public void Shown_again_after_hiding_mid_animation_the_frames_replay_from_frame_0()
    {
        var rig = new ViewRig();
        rig.Host.FrameSeconds = 0.125f;
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames, delay: 0.5f));
        rig.Host.Step();
        Assert.True(rig.Host.RunUntil(() => Shown(view) == 2, maxFrames: 100));

        view.GameObject.SetActive(false);
        rig.Host.Step(20);
        Assert.False(view.isEnabled);
        view.GameObject.SetActive(true);
        var seen = Run(rig, view, 30);

        // The sheet is still visible, frame 0 comes first, at once, and every frame holds its
        // delay: the time spent hidden is no lateness that would skip frames.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, -1 }, seen.Select(s => s.Shown).Take(7));
        for (int i = 2; i <= 6; i++)
            Assert.Equal(0.5, seen[i].Since - seen[i - 1].Since, 6);
    }

    [Fact]
    public void Shown_again_after_hiding_in_the_still_phase_the_still_holds_its_full_delay_anew()
    {
        var rig = new ViewRig();
        rig.Host.FrameSeconds = 0.125f;
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames, delay: 1f));
        rig.Host.Step(4); // half-way through the first still

        view.GameObject.SetActive(false);
        rig.Host.Step(40);
        view.GameObject.SetActive(true);
        double shownAt = rig.Host.Context.Time.RealtimeSinceStartupAsDouble;
        var seen = Run(rig, view, 30);

        Assert.Equal(new[] { -1, 0 }, seen.Select(s => s.Shown).Take(2));
        Assert.Equal(1.0, seen[1].Since - shownAt, 6);
    }

    [Fact]
    public void A_tap_on_the_banner_or_a_frame_over_it_reports_the_click_then_opens_the_link_and_other_taps_do_nothing()
    {
        var rig = new ViewRig(1920, 1080, 420f);
        var opened = rig.Host.OpenedUrls.Opened;
        var order = new List<string>();
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames, delay: 0.5f));
        view.OnBannerClicked += _ => order.Add("clicked, links opened: " + opened.Count);
        rig.Host.Step();
        var banner = ViewRig.Rect(view, "BannerElements/Banner");

        rig.Tap(banner, 0.3f, 0.5f);
        Assert.Equal(new[] { "1001" }, rig.Clicked);
        Assert.Equal(new[] { ViewRig.Link }, opened);
        Assert.Equal(new[] { "clicked, links opened: 0" }, order);

        Assert.True(rig.Host.RunUntil(() => Shown(view) == 1, maxFrames: 200));
        rig.Tap(banner, 0.9f, 0.9f);
        Assert.Equal(2, rig.Clicked.Count);
        Assert.Equal(2, opened.Count);

        // The strip beside the banner, and the close icon: no click, no link, the banner stays.
        rig.Host.Tap(100f, 50f);
        rig.Tap(ViewRig.Rect(view, "BannerElements/CloseButton"));
        Assert.Equal(2, rig.Clicked.Count);
        Assert.Equal(2, opened.Count);
        Assert.True(view.GameObject.ActiveSelf && !view.GameObject.IsDestroyPending);
    }

    [Fact]
    public void A_banner_hidden_and_shown_again_still_follows_the_screen()
    {
        var rig = new ViewRig(1080, 1920, 420f);
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames));
        rig.Host.Step();
        view.GameObject.SetActive(false);
        rig.Host.Step();
        view.GameObject.SetActive(true);

        rig.Host.SetScreen(1920, 1080, 420f);
        rig.Host.Step();
        BannerLayoutTests.AssertRect(new Engine.Core.Rect(420f, 0f, 1080f, 154.28572f), ViewRig.Rect(view, "BannerElements/Banner").ScreenRect);
        // Shown while the screen turned: fitted at once.
        view.GameObject.SetActive(false);
        rig.Host.SetScreen(1080, 1920, 160f);
        rig.Host.Step();
        view.GameObject.SetActive(true);
        rig.Host.Step();
        Assert.Equal(0.8f, view.scaler!.ScaleFactor, 5);
    }

    [Fact]
    public void After_a_turn_of_the_screen_the_banner_is_fitted_to_the_new_size()
    {
        var rig = new ViewRig(1080, 1920, 420f);
        var view = rig.Banner(ViewRig.Record(700, 100, Picture, Frames));
        rig.Host.Step();
        var banner = ViewRig.Rect(view, "BannerElements/Banner");

        rig.Host.SetScreen(1920, 1080, 420f);
        rig.Host.Step();
        Assert.Equal((1920, 1080), (view.screenWidth, view.screenHeight));
        BannerLayoutTests.AssertRect(new Engine.Core.Rect(420f, 0f, 1080f, 154.28572f), banner.ScreenRect);

        // A window shrunk to nothing has no proportions: the numbers stay until it has a size again.
        rig.Host.SetScreen(0, 0, 420f);
        rig.Host.Step(2);
        Assert.Equal((700f, 2212), (view.width, view.screenMax));
        rig.Host.SetScreen(540, 960, 96f);
        rig.Host.Step();
        Assert.Equal((540, 960, 2212, 540), (view.screenWidth, view.screenHeight, view.screenMax, view.screenMin));
        Assert.Equal(700f, view.width, 3);
        // 96 dpi: half an inch is 48 pixels, so 0.48 pixels per unit.
        Assert.Equal(0.48f, view.scaler!.ScaleFactor);
        Assert.Equal(new Vector2(4424f, 100f), ViewRig.Rect(view, "BannerElements/StrechBanner").SizeDelta);
    }
}

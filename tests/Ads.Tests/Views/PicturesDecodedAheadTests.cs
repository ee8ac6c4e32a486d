/*
 * Holds back one thing a view needs before it can build, checks over several frames that the view
 * stays empty and raises no loaded event, then lets that thing finish and checks the result.
 * Decodes are held by an event inside the queue's decode function, uploads by HeldUploads, and
 * icons by a rig created without them. After a decode is released, HandOver must deliver it before
 * the host is stepped, since the view sees it only then.
 */
using Engine.Core;
using Engine.Rendering;
using Ads.House;
using Ads.Views;

namespace Ads.Tests.Views;

/// <summary>
/// A record whose pictures are being decoded off the main thread: the views wait frame by frame for
/// the decode (and the interstitial for its pictures on the GPU), then build from the decoded
/// textures and raise their events as they always do.
/// </summary>
public sealed class PicturesDecodedAheadTests
{
    private static readonly byte[] Picture = PngFixture.Grid(700, 100, 700, 100);
    private static readonly byte[] Slides = PngFixture.Grid(1800, 1800, 600, 900);

    /// <summary>
    /// Returns a queue whose decodes block until Release is set. The event is never reset, so
    /// decodes that start later run straight through. Decoded collects the byte arrays in the order
    /// their decodes got past the event.
    /// </summary>
    private static (PictureDecodeQueue Queue, ManualResetEventSlim Release, List<byte[]> Decoded) HeldQueue()
    {
        var release = new ManualResetEventSlim();
        var decoded = new List<byte[]>();
        var queue = new PictureDecodeQueue(bytes =>
        {
            release.Wait();
            // The decode function runs on pool threads, so two decodes may add to the list at the
            // same time.
            lock (decoded)
                decoded.Add(bytes);
            return Texture2D.FromImageBytes(bytes);
        });
        return (queue, release, decoded);
    }

    // What the engine does at the end of each frame for its own queue: hand finished decodes over.
    // The decodes run on the thread pool, which a busy test run may keep waiting, so wait for each.
    private static void HandOver(PictureDecodeQueue queue, int decodes)
    {
        // Each pass needs one Deliver call that returns true, so the count must equal the decodes
        // pending, two for a record's banner and sheet. A higher count would spin for 60 seconds
        // and then fail.
        for (int i = 0; i < decodes; i++)
            Assert.True(SpinWait.SpinUntil(queue.Deliver, TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void An_interstitial_builds_once_its_pictures_are_decoded_and_raises_shown_then_closed_once_each()
    {
        var rig = new ViewRig();
        var (queue, release, decoded) = HeldQueue();
        var record = ViewRig.Record(600, 900, Picture, Slides);
        record.PreparePictures(queue);
        var view = rig.Interstitial(record);

        // Several frames, to show that the view keeps waiting and does not give up and decode by
        // itself.
        rig.Host.Step(5);
        Assert.False(record.PicturesReady);
        Assert.Equal(0, view.Transform.ChildCount);
        Assert.Empty(rig.Loaded);

        release.Set();
        HandOver(queue, 2);
        Assert.True(record.PicturesReady);
        rig.Host.Step(2);
        Assert.Equal(new[] { "1001" }, rig.Loaded);
        Assert.Equal(new[] { Picture, Slides }, decoded); // each picture decoded once, in the order asked
        var sheet = ViewRig.Element(view, "InterstitialElements/Ad/SlideShowAd").GetComponent<Engine.UI.RawImage>()!.Texture!;
        // The same instance proves that the view took the texture from the queue's decode; the
        // decoded list above would show a second one made there.
        Assert.Same(record.GetTextureAnimated(), sheet);
        Assert.Equal((1800, 1800), (sheet.Width, sheet.Height));

        view.CloseAd();
        rig.Host.Step(3);
        // The frames after closing must not raise the loaded event again, and closing must be
        // reported only once.
        Assert.Equal(new[] { "1001" }, rig.Loaded);
        Assert.Equal(new[] { "1001" }, rig.Closed);
    }

    [Fact]
    public void An_interstitial_asks_for_its_pictures_on_the_GPU_and_builds_only_once_they_are_there()
    {
        var rig = new ViewRig();
        var uploads = new HeldUploads();
        // The uploader has to be in place before the view exists, because the view asks for its
        // uploads in its first frames.
        rig.Host.Context.Uploads = uploads;
        var record = ViewRig.Record(600, 900, Picture, Slides);
        var view = rig.Interstitial(record);

        rig.Host.Step(5);
        // Equality with the full list over five frames shows that each texture is requested once,
        // banner first, and not again in every frame of the wait.
        Assert.Equal(new[] { record.GetTextureBanner(), record.GetTextureAnimated() }, uploads.Requested);
        Assert.Equal(0, view.Transform.ChildCount);
        Assert.Empty(rig.Loaded);

        // HeldUploads reports a texture as uploaded only if it was also requested, so this one
        // flag completes both.
        uploads.Done = true;
        rig.Host.Step(2);
        Assert.Equal(new[] { "1001" }, rig.Loaded);
        Assert.Same(record.GetTextureAnimated(), ViewRig.Element(view, "InterstitialElements/Ad/SlideShowAd").GetComponent<Engine.UI.RawImage>()!.Texture);
    }

    [Fact]
    public void A_banner_waits_for_its_decode_and_a_record_never_prepared_builds_at_once()
    {
        var rig = new ViewRig();
        var (queue, release, _) = HeldQueue();
        var prepared = ViewRig.Record(700, 100, Picture, PngFixture.Grid(2100, 200, 700, 100));
        prepared.PreparePictures(queue);
        var waiting = rig.Banner(prepared);
        // Shares the host with the waiting banner, to show that one view's wait does not hold up
        // another.
        var plain = rig.Banner(ViewRig.Record(700, 100, Picture, Picture));

        rig.Host.Step(3);
        // Both records have the id 1001, so the event alone does not tell which banner loaded; the
        // empty child list of the waiting one settles it.
        Assert.Equal(new[] { "1001" }, rig.Loaded); // the plain one, decoded on the spot as ever
        Assert.Equal(0, waiting.Transform.ChildCount);

        release.Set();
        HandOver(queue, 2);
        rig.Host.Step(2);
        Assert.Equal(2, rig.Loaded.Count);
        Assert.Equal((2100, 200), (prepared.GetTextureAnimated().Width, prepared.GetTextureAnimated().Height));
        Assert.Same(prepared.GetTextureBanner(), ViewRig.Element(waiting, "BannerElements/Banner").GetComponent<Engine.UI.RawImage>()!.Texture);
    }

    [Theory]
    [InlineData("banner", "BannerElements/CloseButton", TarvikBanner.CloseIconResource)]
    [InlineData("interstitial", "InterstitialElements/DecisionBanner/CloseAd/CloseIcon", TarvikInterstitials.CloseIconResource)]
    [InlineData("interstitial", "InterstitialElements/DecisionBanner/OpenLink/WebIcon", TarvikInterstitials.WebIconResource)]
    public void A_view_whose_icons_are_read_off_the_main_thread_shows_nothing_until_then_and_all_of_itself_in_one_frame(string kind, string iconPath, string icon)
    {
        var rig = new ViewRig(iconsLoaded: false);
        // Typed as Component because the two kinds of view are only reached through their
        // Transform and element paths here.
        Component view = kind == "banner"
            ? rig.Banner(ViewRig.Record(700, 100, Picture, PngFixture.Grid(2100, 200, 700, 100)))
            : rig.Interstitial(ViewRig.Record(600, 900, Picture, Slides));
        int before = 0;

        Assert.True(rig.Host.RunUntil(() =>
        {
            // Checked first, because building and raising the event fall in the same frame:
            // children may exist only once the event has been raised.
            if (rig.Loaded.Count > 0)
                return true;
            Assert.Equal(0, view.Transform.ChildCount); // never half-built
            before++;
            return false;
        }));

        // Without this, the test could pass with the check for an empty view never having run.
        Assert.True(before > 0);
        Assert.Equal(new[] { "1001" }, rig.Loaded);
        // The icon must already be on its element when the event is raised, since no further frame
        // is run before this.
        Assert.Equal(icon, ViewRig.Element(view, iconPath).GetComponent<Engine.UI.RawImage>()!.Texture?.Name);
    }
}

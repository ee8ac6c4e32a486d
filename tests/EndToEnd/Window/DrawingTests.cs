/*
 * Builds scenes in code, lets the real host draw them and compares single pixels of the result
 * with colours worked out from the layout. The first test covers sprites, masks, texture regions,
 * text and a slider in one 540 x 960 frame, then changes a texture and captures again. The second
 * opens a 300 x 400 window and lets a probe component end the host's loop. World positions become
 * pixels by scaling with 100 and adding the screen's centre (270, 480), while canvas positions are
 * already pixels from the bottom-left.
 */
using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using Xunit.Abstractions;

namespace EndToEnd.Window;

/// <summary>The real host draws sprites and canvases into a real window, and its screenshots show them.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawingTests
{
    /// <summary>
    /// The test colours differ clearly from one another, so a wrong layer, a missing clip or a
    /// swapped half shows up as another colour and not as a near miss.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    private static readonly Color Orange = new(1f, 0.5f, 0f);
    private static readonly Color ButtonColor = new(0.9f, 0.8f, 0.2f);
    private static readonly Color Yellow = new(1f, 1f, 0f);
    private static readonly Color Magenta = new(1f, 0f, 1f);

    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public DrawingTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowFact]
    public void Screenshot_shows_sprites_by_order_flipped_and_the_ui_clipped_by_its_mask()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Title = "Engine test", DataFolder = data.FullName, EchoLogToConsole = false });
            // Kept outside the scene callback because the checks after drawing need them; both
            // stay null until LoadFirstScene runs the callback.
            RawImage? masked = null;
            Slider? slider = null;
            host.Context.Scenes.Add("Drawing", scene =>
            {
                TestScenes.AddCamera(scene, Background);
                // Sorting: the green square is made first but sorts above the blue one.
                TestScenes.AddSquare(scene, "Green", Color.Green, new Vector2(1.5f, 2f), sortingOrder: 5);
                // Same place as the green square and added later, so if the sorting order were
                // ignored this one would cover it.
                TestScenes.AddSquare(scene, "Blue", Color.Blue, new Vector2(1.5f, 2f), sortingOrder: 0);
                // Equal orders: the later one draws on top.
                TestScenes.AddSquare(scene, "Yellow", Yellow, new Vector2(-1.5f, 2f), sortingOrder: 1);
                TestScenes.AddSquare(scene, "Magenta", Magenta, new Vector2(-1.5f, 2f), sortingOrder: 1);
                // A 2 x 2 picture two units wide, mirrored: its right half (blue, white) shows on the left.
                var flipped = scene.CreateObject("Flipped");
                // World (0, -1) is pixel (270, 380), the centre of the mirrored picture.
                flipped.Transform.Position = new Vector3(0f, -1f, 0f);
                var renderer = flipped.AddComponent<SpriteRenderer>();
                // At one pixel per unit the 2 x 2 texture is two units wide, which makes 200
                // screen pixels, or 100 for each texel.
                renderer.Sprite = new Sprite(TestScenes.Quadrants(), pixelsPerUnit: 1f);
                renderer.FlipX = true;

                scene.CreateObject("EventSystem").AddComponent<EventSystem>();
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                // A mask over canvas y 150..250 cuts the top half off an image spanning y 150..350.
                var mask = UiFactory.CreateElement("Mask", canvas, Vector2.Zero, new Vector2(135f, 200f), new Vector2(200f, 100f));
                mask.GameObject.AddComponent<RectMask>();
                // The offset counts from the mask's centre at (135, 200), which puts the image's
                // centre at y 250; with a height of 200 it spans y 150..350, and the mask ends at
                // 250.
                masked = TestScenes.AddImage(mask.GameObject, "Masked", new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(100f, 200f), Color.White, Texture2D.Solid(Orange));
                // The bottom-right quarter of the quadrant picture: blue.
                TestScenes.AddImage(canvas, "Quarter", Vector2.Zero, new Vector2(405f, 200f), new Vector2(100f, 100f), Color.White, TestScenes.Quadrants())
                    .UvRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
                var button = TestScenes.AddImage(canvas, "Button", Vector2.Zero, new Vector2(270f, 550f), new Vector2(160f, 60f), ButtonColor);
                button.GameObject.AddComponent<Button>();
                // The zero size does not matter, because the label is stretched over its button on
                // the next line.
                var label = UiFactory.CreateElement("Label", button.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero);
                label.StretchToParent();
                var text = label.GameObject.AddComponent<Text>();
                text.Value = "PLAY";
                text.FontSize = 30f;
                text.Color = Color.Black;
                var bar = UiFactory.CreateElement("Volume", canvas, Vector2.Zero, new Vector2(270f, 80f), new Vector2(400f, 40f));
                slider = bar.GameObject.AddComponent<Slider>();
                slider.BackgroundColor = new Color(0.3f, 0.3f, 0.3f);
                slider.FillColor = new Color(0.2f, 0.8f, 0.3f);
                slider.HandleColor = Color.White;
                slider.SetValueWithoutNotify(0.25f);
            });
            host.Context.LoadFirstScene();
            // RunFrames returns how many frames it really ran, so a loop that ended early would be
            // noticed here and not as an odd picture later.
            Assert.Equal(3, host.RunFrames(3));

            var path = Artifacts.PathFor("drawing.png");
            host.TakeScreenshot(path);
            output.WriteLine($"Screenshot: {path}");
            var shot = Pixels.LoadPng(path);
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            // The file holds the frame exactly: read back, it has every pixel of a capture of the same frame.
            Assert.True(host.CaptureScreen().Pixels.SequenceEqual(shot.Pixels), "the saved screenshot should decode to the captured frame's pixels");

            Pixels.AssertColor(shot, 5, 950, Background, "background in the top-left corner");
            // Squares: one unit = 100 pixels; world (1.5, 2) is pixel (420, 680) from the bottom-left.
            Pixels.AssertColor(shot, 420, 680, Color.Green, "higher sorting order on top");
            // World (-1.5, 2) is pixel (120, 680), since 270 - 150 = 120 and 480 + 200 = 680. Both
            // squares there have order 1, so only the order of creation decides.
            Pixels.AssertColor(shot, 120, 680, Magenta, "equal order: the later sprite on top");
            // Sixty pixels right of that centre, which catches squares drawn too large.
            Pixels.AssertColor(shot, 180, 680, Background, "outside the squares");
            // The mirrored picture spans x 170..370, y 280..480.
            Pixels.AssertColor(shot, 220, 330, Color.Blue, "flipped sprite, lower left");
            // Unmirrored, the red and blue lower quarters would be the other way round, so this
            // sample and the one before it together prove the flip.
            Pixels.AssertColor(shot, 320, 330, Color.Red, "flipped sprite, lower right");
            Pixels.AssertColor(shot, 220, 430, Color.White, "flipped sprite, upper left");
            // The mask.
            Pixels.AssertColor(shot, 135, 200, Orange, "raw image inside its mask");
            // At y 300 the image itself would still be drawn, as it reaches up to 350; only the
            // mask explains the background here.
            Pixels.AssertColor(shot, 135, 300, Background, "raw image cut off by the mask");
            // This sample and the next lie two pixels on either side of the mask's top edge at y
            // 250, so a clip that is off by more than that fails one of them.
            Pixels.AssertColor(shot, 135, 252, Background, "just above the mask");
            Pixels.AssertColor(shot, 135, 248, Orange, "just inside the mask");
            Pixels.AssertColor(shot, 405, 200, Color.Blue, "uv rect picks the bottom-right quarter");
            // The button x 190..350, y 520..580, with its label centred on it.
            Pixels.AssertColor(shot, 195, 525, ButtonColor, "button colour");
            // Glyph shapes are not compared, only the number of black pixels: enough to show that
            // text was drawn, without depending on exact letter outlines.
            int ink = Pixels.Count(shot, new Rect(190f, 520f, 160f, 60f), Color.Black);
            Assert.True(ink > 50, $"the label should put black text on the button, found {ink} black pixels");
            // No black in the outer 30 pixels on the left, nor on the right below, so the text
            // must lie within x 220..320, the middle of the button.
            Assert.Equal(0, Pixels.Count(shot, new Rect(190f, 520f, 30f, 60f), Color.Black));
            Assert.Equal(0, Pixels.Count(shot, new Rect(320f, 520f, 30f, 60f), Color.Black));
            // The slider x 70..470 at a quarter: fill, handle (x 165..185), background.
            Pixels.AssertColor(shot, 110, 80, slider!.FillColor, "slider fill");
            // The centre of the handle: 20 pixels wide and kept within the 400 pixel bar it can
            // travel 380, so a quarter puts it at 80 + 0.25 x 380 = 175.
            Pixels.AssertColor(shot, 175, 80, Color.White, "slider handle");
            Pixels.AssertColor(shot, 390, 80, slider.BackgroundColor, "slider background");

            // A changed texture is uploaded again.
            var purple = new Color(0.5f, 0f, 0.5f);
            // The texture object stays the same and only its content changes, so a host that
            // uploaded each texture just once would still show orange in the next capture.
            masked!.Texture!.SetPixel(0, 0, purple);
            masked.Texture.Apply();
            var again = host.CaptureScreen();
            ScreenshotArtifact(again, "drawing-after-texture-change.png");
            Pixels.AssertColor(again, 135, 200, purple, "raw image after its texture changed");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void Screen_follows_a_window_resize_and_quitting_ends_the_loop()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // A size other than the 540 x 960 seen in the first test, so the checks on the screen
            // and the capture cannot pass on a fixed default.
            using var host = new DesktopHost(new DesktopHostOptions { Title = "Engine test", DataFolder = data.FullName, Width = 300, Height = 400, EchoLogToConsole = false });
            Assert.Equal((300, 400), (host.Context.Screen.Width, host.Context.Screen.Height));
            // The density depends on the display the test runs on, so only a plausible range can
            // be asked for.
            Assert.InRange(host.Context.Screen.Dpi, 50f, 800f);
            FrameProbe? probe = null;
            host.Context.Scenes.Add("Quit", scene =>
            {
                TestScenes.AddCamera(scene, Background);
                probe = scene.CreateObject("Probe").AddComponent<FrameProbe>();
                // The probe is what ends the loop. Run blocks until the host closes, so without it
                // the test would hang.
                probe.QuitAfterUpdates = 5;
            });
            host.Context.LoadFirstScene();
            host.Run();
            // Updates and frames must agree at five: a lower count means the loop ended early, a
            // higher one that it went on after the quit.
            Assert.Equal(5, probe!.Updates);
            Assert.Equal(5, host.FrameCount);
            Assert.True(host.ShouldClose);
            // Once closed, the host runs no more frames and reports zero, although three were
            // asked for.
            Assert.Equal(0, host.RunFrames(3));
            // A capture still works after the loop has ended, as long as the host is not disposed.
            var shot = host.CaptureScreen();
            Assert.Equal((300, 400), (shot.Width, shot.Height));
            Pixels.AssertColor(shot, 150, 200, Background, "background of the small window");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Saves a picture that was already captured, so the artifact is exactly what the assertions
    /// look at and no further frame is needed.
    /// </summary>
    private void ScreenshotArtifact(Texture2D shot, string name)
    {
        var path = Artifacts.PathFor(name);
        Engine.Raylib.Drawing.ScreenCapture.SavePng(shot, path);
        output.WriteLine($"Screenshot: {path}");
    }
}

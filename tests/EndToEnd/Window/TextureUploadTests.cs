/*
 * Checks how textures reach the GPU when they are requested ahead of drawing. One test follows a
 * banded texture through its strips, finishing early when it is drawn and starting again when its
 * pixels change. The other follows a large texture through its tiles and compares the drawn result
 * with the same pixels uploaded as one texture. Both keep the image disabled while counting
 * frames, because drawing a texture completes its upload at once, and then enable it for
 * CaptureScreen, which draws the scene.
 */
using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Drawing;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace EndToEnd.Window;

/// <summary>
/// A texture asked for ahead goes to the GPU in tiles and strips, one budget's worth per frame, and
/// draws as the texture uploaded whole would.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextureUploadTests
{
    /// <summary>
    /// At 4 bytes a pixel this makes 4 MiB, which must stay above one frame's budget: the first
    /// test relies on the upload being unfinished after one frame.
    /// </summary>
    private const int Side = 1024;
    /// <summary>
    /// Divides Side evenly, giving bands of 128 rows.
    /// </summary>
    private const int Bands = 8;

    private readonly DisplayFixture display;

    public TextureUploadTests(DisplayFixture display) => this.display = display;

    [WindowFact]
    public void A_requested_texture_is_uploaded_a_strip_per_frame_and_a_change_midway_starts_it_again()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Title = "Engine test", DataFolder = data.FullName, EchoLogToConsole = false });
            var texture = Banded(Color.Red, Color.Blue);
            RawImage? image = null;
            host.Context.Scenes.Add("Uploads", scene =>
            {
                TestScenes.AddCamera(scene, Color.Black);
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                image = TestScenes.AddImage(canvas, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 960f), Color.White, texture);
                // Kept out of the drawing until the test wants it, so only the request moves the
                // upload forward.
                image.Enabled = false;
            });
            host.Context.LoadFirstScene();
            var uploads = host.Context.Uploads;

            // Drawn before its strips are done, the texture uploads the rest at once and shows whole.
            uploads.Request(texture);
            host.RunFrames(1);
            Assert.False(uploads.IsUploaded(texture));
            image!.Enabled = true;
            // The capture draws the image, and that alone finishes the upload; no further frame is
            // run in between.
            var shot = host.CaptureScreen();
            Assert.True(uploads.IsUploaded(texture));
            AssertBands(shot, Color.Red, Color.Blue);

            // New pixels while the strips of the old ones go up: the copy starts over with them.
            image.Enabled = false;
            // The colours swap places, so a strip left over from the first upload would show as a
            // band of the wrong colour.
            Paint(texture, Color.Blue, Color.Red);
            uploads.Request(texture);
            host.RunFrames(1);
            // One frame's strips of the swapped picture are already up. Changing a single pixel
            // and applying it must discard that progress.
            texture.SetPixel(0, 0, Color.Green);
            texture.Apply();
            int frames = 0;
            // The limit turns an upload that never ends into a failed assertion below, not a hang.
            while (!uploads.IsUploaded(texture) && frames < 100)
            {
                host.RunFrames(1);
                frames++;
            }
            // Counted from the change, the frames must cover the whole texture again. With a
            // budget of 1 MiB, for example, that would be 4; strips kept from before the change
            // would make it fewer.
            Assert.Equal(Side * Side * 4 / TextureCache.StripBudgetBytes, frames);
            image.Enabled = true;
            shot = host.CaptureScreen();
            AssertBands(shot, Color.Blue, Color.Red);
            // The picture fills the window, so the centre of screen pixel (0, 0) falls at texel
            // (0.95, 0.53), inside the changed one.
            Pixels.AssertColor(shot, 0, 0, Color.Green, "the pixel changed during the upload");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_large_requested_texture_goes_up_a_tile_per_frame_and_draws_as_one_texture_would()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Title = "Engine test", DataFolder = data.FullName, EchoLogToConsole = false });
            // 3 x 3 tiles, those on the right and bottom edges narrower.
            var tiled = Patterned("Tiled", 1300, 1100);
            // Same pixels as the tiled texture, but never requested: it is first uploaded by being
            // drawn, which gives one whole texture to compare with.
            var single = Patterned("Single", 1300, 1100);
            RawImage? image = null;
            host.Context.Scenes.Add("Tiles", scene =>
            {
                TestScenes.AddCamera(scene, Color.Black);
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                // The fractional offset puts the picture's edges between screen pixels, where
                // rounding differences between tiles would show. The size is set for each crop
                // below.
                image = TestScenes.AddImage(canvas, "Picture", new Vector2(0.5f, 0.5f), new Vector2(3.3f, -7.6f), Vector2.Zero, Color.White, tiled);
                image.Enabled = false;
            });
            host.Context.LoadFirstScene();
            var uploads = host.Context.Uploads;

            uploads.Request(tiled);
            var copy = (GpuTexture)tiled.BackendHandle!;
            // Tiles are 512 pixels wide and high: 1300 splits into 512, 512 and 276, and 1100 into
            // 512, 512 and 76.
            Assert.Equal(9, copy.Tiles.Length);
            // The request only plans the tiles; their storage is created as frames run.
            Assert.Equal(0, AllocatedBytes(copy));
            int frames = 0;
            long allocated = 0;
            while (!uploads.IsUploaded(tiled) && frames < 200)
            {
                host.RunFrames(1);
                frames++;
                long now = AllocatedBytes(copy);
                // Compares growth since the previous frame, so creating storage must keep to the
                // budget as well as sending pixels.
                Assert.True(now - allocated <= TextureCache.StripBudgetBytes, $"frame {frames} allocated {now - allocated} bytes");
                allocated = now;
            }
            Assert.True(uploads.IsUploaded(tiled));
            Assert.All(copy.Tiles, tile => Assert.NotEqual(0u, tile.Handle.Id));
            // Storage and pixels, no more than a budget's worth a frame.
            Assert.InRange(frames, 2 * 1300 * 1100 * 4 / TextureCache.StripBudgetBytes, 200);

            // Crops across the tile edges (at 512 and 1024 pixels), scaled by factors that are not whole numbers.
            ((int X, int Y, int Width, int Height) crop, float scale)[] cases =
            [
                ((300, 350, 600, 500), 0.877f),
                ((400, 450, 300, 310), 1.613f),
                ((60, 40, 1200, 1000), 0.4321f),
            ];
            image!.Enabled = true;
            foreach (var (crop, scale) in cases)
            {
                // The crop counts from the top-left, texture coordinates from the bottom-left.
                image.UvRect = new Rect(crop.X / 1300f, (1100f - crop.Y - crop.Height) / 1100f, crop.Width / 1300f, crop.Height / 1100f);
                image.RectTransform!.SizeDelta = new Vector2(crop.Width * scale, crop.Height * scale);
                image.Texture = tiled;
                var fromTiles = host.CaptureScreen();
                Assert.True(copy.IsTiled, "the requested texture stays in tiles when the canvas draws it");
                // Only the texture changes between the two captures, so any difference comes from
                // drawing in tiles.
                image.Texture = single;
                var fromOne = host.CaptureScreen();
                Assert.False(((GpuTexture)single.BackendHandle!).IsTiled);
                AssertSame(fromOne, fromTiles, $"the crop {crop.X}, {crop.Y}, {crop.Width} x {crop.Height} at {scale}");
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A handle id of 0 marks a tile without storage yet, so it is left out of the sum.
    /// </summary>
    private static long AllocatedBytes(GpuTexture copy) => copy.Tiles.Where(tile => tile.Handle.Id != 0).Sum(tile => (long)tile.Bytes);

    // Every pixel of its own colour, so a piece drawn from the wrong texel, a gap or an overlap shows.
    private static Texture2D Patterned(string name, int width, int height)
    {
        var texture = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            // Red and green repeat every 256 pixels, and blue tells the repeats apart: (300, 600)
            // gives 44, 88 and 1 x 40 + 2 x 8 = 56. The y part reaches 32 at most, below the step
            // of 40, and the largest sum is 232, so it fits a byte. Larger textures could break
            // both.
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, (byte)(x / 256 * 40 + y / 256 * 8), 255));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Compares exactly, with no tolerance. It also demands that something other than the black
    /// background was drawn, since two empty screens would match.
    /// </summary>
    private static void AssertSame(Texture2D expected, Texture2D actual, string what)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = 0, firstX = -1, firstY = -1, drawn = 0;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                var e = expected.GetPixel(x, y);
                if (e != Color.Black)
                    drawn++;
                if (e == actual.GetPixel(x, y))
                    continue;
                // True for the first difference only, while still counting each one.
                if (differing++ == 0)
                    (firstX, firstY) = (x, y);
            }
        }
        Assert.True(drawn > 0, $"{what}: nothing was drawn.");
        Assert.True(differing == 0, $"{what}: {differing} pixels differ from the single texture's, the first at ({firstX}, {firstY}).");
    }

    private static Texture2D Banded(Color even, Color odd)
    {
        var texture = new Texture2D(Side, Side) { Name = "Bands" };
        Paint(texture, even, odd);
        return texture;
    }

    // Horizontal bands from the top, alternating between the two colours.
    private static void Paint(Texture2D texture, Color even, Color odd)
    {
        for (int y = 0; y < Side; y++)
        {
            // Row 1023, the top, gives 0 and the even colour; row 895 gives 128 x 8 / 1024 = 1 and
            // the odd one; row 0 gives 7, also odd. The multiplication comes first because integer
            // division would lose the fraction.
            var color = (Side - 1 - y) * Bands / Side % 2 == 0 ? even : odd;
            for (int x = 0; x < Side; x++)
                texture.SetPixel(x, y, color);
        }
        // Applied once after all the pixels are set, so the change counts as one.
        texture.Apply();
    }

    private static void AssertBands(Texture2D shot, Color even, Color odd)
    {
        for (int band = 0; band < Bands; band++)
        {
            // Samples the middle of each band, away from edges that scaling may blend. In a shot
            // 960 high, band 0 is read at 959 - 60 = 899 and band 7 at 959 - 900 = 59.
            int y = shot.Height - 1 - (int)((band + 0.5f) * shot.Height / Bands);
            Pixels.AssertColor(shot, shot.Width / 2, y, band % 2 == 0 ? even : odd, $"band {band} from the top");
        }
    }
}

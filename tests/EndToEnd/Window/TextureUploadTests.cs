using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Drawing;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace EndToEnd.Window;

/// <summary>A texture asked for ahead goes to the GPU in strips, one budget's worth per frame, and draws whole.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureUploadTests
{
    private const int Side = 1024;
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
                image.Enabled = false;
            });
            host.Context.LoadFirstScene();
            var uploads = host.Context.Uploads;

            // Drawn before its strips are done, the texture uploads the rest at once and shows whole.
            uploads.Request(texture);
            host.RunFrames(1);
            Assert.False(uploads.IsUploaded(texture));
            image!.Enabled = true;
            var shot = host.CaptureScreen();
            Assert.True(uploads.IsUploaded(texture));
            AssertBands(shot, Color.Red, Color.Blue);

            // New pixels while the strips of the old ones go up: the copy starts over with them.
            image.Enabled = false;
            Paint(texture, Color.Blue, Color.Red);
            uploads.Request(texture);
            host.RunFrames(1);
            texture.SetPixel(0, 0, Color.Green);
            texture.Apply();
            int frames = 0;
            while (!uploads.IsUploaded(texture) && frames < 100)
            {
                host.RunFrames(1);
                frames++;
            }
            Assert.Equal(Side * Side * 4 / TextureCache.StripBudgetBytes, frames);
            image.Enabled = true;
            shot = host.CaptureScreen();
            AssertBands(shot, Color.Blue, Color.Red);
            Pixels.AssertColor(shot, 0, 0, Color.Green, "the pixel changed during the upload");
        }
        finally
        {
            data.Delete(recursive: true);
        }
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
            var color = (Side - 1 - y) * Bands / Side % 2 == 0 ? even : odd;
            for (int x = 0; x < Side; x++)
                texture.SetPixel(x, y, color);
        }
        texture.Apply();
    }

    private static void AssertBands(Texture2D shot, Color even, Color odd)
    {
        for (int band = 0; band < Bands; band++)
        {
            int y = shot.Height - 1 - (int)((band + 0.5f) * shot.Height / Bands);
            Pixels.AssertColor(shot, shot.Width / 2, y, band % 2 == 0 ? even : odd, $"band {band} from the top");
        }
    }
}

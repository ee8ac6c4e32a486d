using EndToEnd.Support;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace EndToEnd.Window;

/// <summary>
/// Large opaque untinted pictures (kept in tiles) are drawn with blending off, their texels copied as
/// they are, once the first frames have readied that pipeline; what draws after them (translucent fills, pictures with see-through
/// pixels, text, the next frame's world) still blends with what lies under it, and the warm-up's
/// pixel never shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BlendingTests
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    private static readonly Color Orange = new(1f, 0.5f, 0f);
    // The sheet's top-left 400 x 400 pixels, inside its first tile (512 x 512).
    private static readonly Rect FirstTile = new(0f, 1f / 3f, 2f / 3f, 2f / 3f);

    private readonly DisplayFixture display;

    public BlendingTests(DisplayFixture display) => this.display = display;

    [WindowFact]
    public void Translucent_see_through_and_text_drawing_after_opaque_pictures_still_blends()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Title = "Blending test", DataFolder = data.FullName, EchoLogToConsole = false });
            // Over one tile's side, so it is kept in tiles: 512 x 512 and narrower ones at the edges.
            var sheet = Filled(600, 600, Color.White, "Sheet");
            var orangeSheet = Filled(600, 600, Orange, "OrangeSheet");
            host.Context.Scenes.Add("Blending", scene =>
            {
                TestScenes.AddCamera(scene, Background);
                // Drawn before the canvas in every frame, after the last frame's opaque picture.
                TestScenes.AddSquare(scene, "HalfRed", new Color(1f, 0f, 0f, 0.5f), new Vector2(0f, -2.5f));
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                TestScenes.AddImage(canvas, "Sheet", Vector2.Zero, new Vector2(270f, 650f), new Vector2(500f, 500f), Color.White, sheet);
                TestScenes.AddImage(canvas, "Strip", Vector2.Zero, new Vector2(270f, 850f), new Vector2(500f, 40f), new Color(0f, 0f, 0f, 0.5f));
                TestScenes.AddImage(canvas, "SeeThrough", Vector2.Zero, new Vector2(150f, 700f), new Vector2(100f, 100f), Color.White, HoledPicture());
                // The text on the same object draws right after the picture's unblended tile, whose
                // texels must come out as they are, the same orange as the fill's below.
                var label = TestScenes.AddImage(canvas, "Label", Vector2.Zero, new Vector2(350f, 550f), new Vector2(200f, 60f), Color.White, orangeSheet);
                label.UvRect = FirstTile;
                AddText(label);
                // The same label on a fill, which is drawn blended.
                AddText(TestScenes.AddImage(canvas, "FillLabel", Vector2.Zero, new Vector2(350f, 700f), new Vector2(200f, 60f), Orange));
                // The frame's last quad is drawn unblended.
                TestScenes.AddImage(canvas, "Corner", Vector2.Zero, new Vector2(470f, 450f), new Vector2(40f, 40f), Color.White, sheet)
                    .UvRect = FirstTile;
            });
            host.Context.LoadFirstScene();
            host.Context.Uploads.Request(sheet);
            host.Context.Uploads.Request(orangeSheet);
            // Past the frames that upload the sheets and ready the unblended pipeline.
            Assert.True(
                host.RunUntil(() => host.Context.Uploads.IsUploaded(sheet) && host.Context.Uploads.IsUploaded(orangeSheet), TimeSpan.FromSeconds(10)),
                "the sheets should reach the GPU");
            host.RunFrames(30);
            var shot = host.CaptureScreen();

            Pixels.AssertColor(shot, 60, 450, Color.White, "the opaque sheet");
            Pixels.AssertColor(shot, 0, 959, Background, "the top-left corner, where the warm-up draws after a frame is shown");
            Pixels.AssertColor(shot, 270, 850, new Color(0.5f, 0.5f, 0.5f), "the half-black strip over the sheet");
            Pixels.AssertColor(shot, 125, 675, Color.White, "the picture's see-through quarter shows the sheet");
            Pixels.AssertColor(shot, 175, 725, Color.Red, "the picture's opaque quarter");
            Pixels.AssertColor(shot, 470, 450, Color.White, "the last opaque picture");
            Pixels.AssertColor(shot, 270, 230, new Color(0.55f, 0.1f, 0.15f), "the half-red sprite over the background in the next frame");
            int ink = Pixels.Count(shot, new Rect(250f, 520f, 200f, 60f), Color.White);
            Assert.True(ink > 50, $"the label should put white text on its picture, found {ink} white pixels");
            // Unblended, the font's clear pixels around each letter would paint over the picture.
            for (int y = 0; y < 60; y++)
            {
                for (int x = 0; x < 200; x++)
                    Assert.True(shot.GetPixel(250 + x, 520 + y) == shot.GetPixel(250 + x, 670 + y), $"the label on the tiled picture differs from the one on the fill at ({x}, {y})");
            }
            ScreenCaptureArtifact(shot);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void AddText(RawImage image)
    {
        var text = image.GameObject.AddComponent<Text>();
        text.Value = "WWWW";
        text.FontSize = 40f;
        text.Color = Color.White;
    }

    private static Texture2D Filled(int width, int height, Color color, string name)
    {
        var t = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, color);
        }
        t.Apply();
        return t;
    }

    // Red, with its bottom-left quarter fully transparent.
    private static Texture2D HoledPicture()
    {
        var t = new Texture2D(2, 2) { Name = "Holed" };
        t.SetPixel(0, 0, new Color(0f, 0f, 0f, 0f));
        t.SetPixel(1, 0, Color.Red);
        t.SetPixel(0, 1, Color.Red);
        t.SetPixel(1, 1, Color.Red);
        t.Apply();
        return t;
    }

    private static void ScreenCaptureArtifact(Texture2D shot) =>
        Engine.Raylib.Drawing.ScreenCapture.SavePng(shot, Artifacts.PathFor("blending.png"));
}

using Engine.Core;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws the scene's canvases over the world in the layout's order: raw images, text and
/// sliders, each clipped to the masks above it and tinted by a button on the same object.
/// Elements that later opaque ones hide are left out (<see cref="UiOcclusion"/>), and the tiles of
/// large opaque untinted pictures are drawn with blending off (<see cref="BlendState"/>) once that pipeline
/// is ready (<see cref="OpaqueDrawingWarmUp"/>).
/// </summary>
internal sealed class UiDrawer
{
    // Room for a fill cut around a couple of holes; with more the rest are drawn over.
    internal const int MaxFillPieces = 16;

    private readonly UiFrameLayout layout = new();
    private readonly TextureCache textures;
    private readonly TextDrawer text;
    private readonly OpaqueDrawingWarmUp opaqueWarmUp;
    // A raw image without a texture shows its colour, as a white texture tinted by it.
    private readonly EngineTexture white = EngineTexture.Solid(EngineColor.White);
    private BlendState blending;

    public UiDrawer(TextureCache textures, TextDrawer text, OpaqueDrawingWarmUp opaqueWarmUp)
    {
        this.textures = textures;
        this.text = text;
        this.opaqueWarmUp = opaqueWarmUp;
        blending = new BlendState(opaqueWarmUp.Shader);
    }

    /// <summary>Lays the scene's canvases out for this frame; true when they hide the whole screen, so the world under them need not be drawn.</summary>
    public bool Layout(Scene scene, int screenWidth, int screenHeight) => layout.Layout(scene, screenWidth, screenHeight);

    /// <summary>Draws the elements of the last <see cref="Layout"/> that can be seen.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        var clip = new ScissorState(screenWidth, screenHeight);
        try
        {
            for (int i = 0; i < layout.Count; i++)
            {
                if (!layout.IsDrawn(i))
                    continue;
                var element = layout[i];
                clip.Apply(element.ClipRect);
                DrawElement(element, layout.HolesOf(i), screenHeight);
            }
        }
        finally
        {
            // What draws after the canvases (and the next frame) blends as usual, whatever stopped the loop.
            blending.End();
            clip.End();
        }
    }

    private void DrawElement(in UiElement element, ReadOnlySpan<PixelBox> holes, int screenHeight)
    {
        var obj = element.Object;
        var rect = InWindow(element.ScreenRect, screenHeight);
        var tint = obj.GetComponent<Button>() is { } button && button.IsActiveAndEnabled ? button.Tint : EngineColor.White;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RawImage image when image.IsActiveAndEnabled:
                    DrawImage(image, element, holes, screenHeight, tint);
                    break;
                case Text label when label.IsActiveAndEnabled:
                    blending.Set(opaque: false);
                    text.Draw(label, rect, element.Canvas.ScaleFactor, tint);
                    break;
                case Slider slider when slider.IsActiveAndEnabled:
                    blending.Set(opaque: false);
                    DrawSlider(slider, rect);
                    break;
            }
        }
    }

    private void DrawImage(RawImage image, in UiElement element, ReadOnlySpan<PixelBox> holes, int screenHeight, EngineColor tint)
    {
        if (image.Color.A * tint.A <= 0f)
            return;
        if (!VisiblePart.TryCrop(element.ScreenRect, element.ClipRect, image.UvRect, out var visible, out var uv))
            return;
        var texture = image.Texture ?? white;
        var color = RaylibColors.ToRaylib(image.Color, tint);
        // UV rectangles count from the texture's bottom-left; source rectangles from its top-left.
        var source = new Rectangle(
            uv.X * texture.Width,
            (1f - uv.Y - uv.Height) * texture.Height,
            uv.Width * texture.Width,
            uv.Height * texture.Height);
        // A mirrored part (negative sizes) is drawn from the texture whole.
        var copy = textures.Prepare(texture, whole: source.Width <= 0f || source.Height <= 0f);
        if (copy.IsTiled)
        {
            // The unblended tiles' program copies texels as they are, so only an untinted picture goes that way.
            bool opaque = opaqueWarmUp.Ready && color is { R: 255, G: 255, B: 255, A: 255 } && texture.IsOpaque;
            TiledDrawing.Draw(copy, source, InWindow(visible, screenHeight), color, ref blending, opaque);
            return;
        }
        // Fills and small pictures stay blended: drawn unblended on the title screen, they were
        // followed by fresh shader compiles in the blended drawing after them (sprites, text).
        blending.Set(opaque: false);
        var gpu = copy.Tiles[0].Handle;
        if (texture.Width != 1 || texture.Height != 1)
        {
            Raylib.DrawTexturePro(gpu, source, InWindow(visible, screenHeight), Vector2.Zero, 0f, color);
            return;
        }
        // A fill of one colour is drawn around what later opaque elements paint over, the same colour in every piece.
        Span<Rect> pieces = stackalloc Rect[MaxFillPieces];
        int count = PixelBox.Outside(visible, holes, pieces);
        for (int i = 0; i < count; i++)
            Raylib.DrawTexturePro(gpu, source, InWindow(pieces[i], screenHeight), Vector2.Zero, 0f, color);
    }

    // Engine rectangles count from the bottom-left, Raylib's from the top-left.
    private static Rectangle InWindow(Rect r, int screenHeight) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    private static void DrawSlider(Slider slider, Rectangle rect)
    {
        var tint = slider.Interactable ? EngineColor.White : new EngineColor(0.78f, 0.78f, 0.78f, 0.5f);
        float t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        Raylib.DrawRectangleRec(rect, RaylibColors.ToRaylib(slider.BackgroundColor, tint));
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width * t, rect.Height), RaylibColors.ToRaylib(slider.FillColor, tint));
        float handleWidth = MathF.Max(4f, MathF.Min(rect.Height, rect.Width) * 0.5f);
        float handleX = rect.X + (rect.Width - handleWidth) * t;
        Raylib.DrawRectangleRec(new Rectangle(handleX, rect.Y, handleWidth, rect.Height), RaylibColors.ToRaylib(slider.HandleColor, tint));
    }
}

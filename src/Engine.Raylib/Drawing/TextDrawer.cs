using Engine.Core;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Core.Color;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws UI text with Raylib's built-in font, each line aligned in the element's rectangle.
/// Encoded strings are kept per text element and encoded again only when the string changes.
/// </summary>
internal sealed class TextDrawer
{
    /// <summary>The built-in font is 10 pixels high with one pixel between letters; spacing scales with the size.</summary>
    private const float SpacingPerPixelOfSize = 0.1f;

    private const int SweepInterval = 300;

    private readonly Dictionary<Text, Utf8Text> cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> stale = new();
    private long frame;

    public int CachedCount => cache.Count;

    /// <summary>Draws a text element into <paramref name="rect"/>, its rectangle in window pixels from the top-left.</summary>
    public unsafe void Draw(Text text, Rectangle rect, float scaleFactor, EngineColor tint)
    {
        if (string.IsNullOrEmpty(text.Value) || text.Color.A * tint.A <= 0f)
            return;
        var encoded = Encode(text);
        float size = text.FontSize * scaleFactor;
        if (size <= 0f)
            return;
        float spacing = size * SpacingPerPixelOfSize;
        var font = Raylib.GetFontDefault();
        var color = RaylibColors.ToRaylib(text.Color, tint);
        float blockHeight = size * encoded.LineCount;
        float top = text.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2f,
        };
        fixed (byte* start = encoded.Bytes)
        {
            for (int line = 0; line < encoded.LineCount; line++)
            {
                var chars = (sbyte*)(start + encoded.LineStart(line));
                float width = Raylib.MeasureTextEx(font, chars, size, spacing).X;
                float left = text.Alignment switch
                {
                    TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
                    TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.X + rect.Width - width,
                    _ => rect.X + (rect.Width - width) / 2f,
                };
                // Whole pixels keep the bitmap font sharp.
                var at = new Vector2(MathF.Round(left), MathF.Round(top + line * size));
                Raylib.DrawTextEx(font, chars, at, size, spacing, color);
            }
        }
    }

    /// <summary>Forgets the encodings of text elements that were not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepInterval != 0)
            return;
        foreach (var (text, encoded) in cache)
        {
            if (frame - encoded.LastUsedFrame > SweepInterval)
                stale.Add(text);
        }
        foreach (var text in stale)
            cache.Remove(text);
        stale.Clear();
    }

    private Utf8Text Encode(Text text)
    {
        if (!cache.TryGetValue(text, out var encoded))
            cache[text] = encoded = new Utf8Text();
        if (!ReferenceEquals(encoded.Source, text.Value))
            encoded.Set(text.Value);
        encoded.LastUsedFrame = frame;
        return encoded;
    }
}

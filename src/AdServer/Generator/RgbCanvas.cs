namespace AdServer.Generator;

/// <summary>An RGB picture in memory, drawn with filled rectangles and bitmap-font text.</summary>
internal sealed class RgbCanvas
{
    private readonly byte[] pixels;

    public RgbCanvas(int width, int height, RgbColour background)
    {
        Width = width;
        Height = height;
        pixels = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The rows top to bottom, three bytes (R, G, B) per pixel.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public RgbColour this[int x, int y]
    {
        get
        {
            var at = ((y * Width) + x) * 3;
            return new RgbColour(pixels[at], pixels[at + 1], pixels[at + 2]);
        }
    }

    /// <summary>Fills a rectangle, clipped to the canvas.</summary>
    public void Fill(int x, int y, int width, int height, RgbColour colour)
    {
        var left = Math.Max(0, x);
        var right = Math.Min(Width, x + width);
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (var column = left; column < right; column++)
            {
                var at = ((row * Width) + column) * 3;
                pixels[at] = colour.R;
                pixels[at + 1] = colour.G;
                pixels[at + 2] = colour.B;
            }
        }
    }

    /// <summary>A frame of <paramref name="thickness"/> pixels just inside a rectangle.</summary>
    public void Outline(int x, int y, int width, int height, int thickness, RgbColour colour)
    {
        Fill(x, y, width, thickness, colour);
        Fill(x, y + height - thickness, width, thickness, colour);
        Fill(x, y, thickness, height, colour);
        Fill(x + width - thickness, y, thickness, height, colour);
    }

    /// <summary>
    /// Writes one line of text centred on (<paramref name="centreX"/>, <paramref name="centreY"/>),
    /// each font pixel drawn as a square of <paramref name="scale"/> pixels.
    /// </summary>
    public void Text(string text, int centreX, int centreY, int scale, RgbColour colour)
    {
        var left = centreX - (BitmapFont.WidthOf(text) * scale / 2);
        var top = centreY - (BitmapFont.GlyphHeight * scale / 2);
        for (var i = 0; i < text.Length; i++)
        {
            for (var row = 0; row < BitmapFont.GlyphHeight; row++)
            {
                for (var column = 0; column < BitmapFont.GlyphWidth; column++)
                {
                    if (BitmapFont.IsSet(text[i], column, row))
                    {
                        Fill(left + (((i * BitmapFont.Advance) + column) * scale), top + (row * scale), scale, scale, colour);
                    }
                }
            }
        }
    }

    /// <summary>The largest text scale at which <paramref name="text"/> fits in a box, at least 1.</summary>
    public static int ScaleToFit(string text, int boxWidth, int boxHeight) =>
        Math.Max(1, Math.Min(boxWidth / Math.Max(1, BitmapFont.WidthOf(text)), boxHeight / BitmapFont.GlyphHeight));
}

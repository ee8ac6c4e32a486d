using Engine.Core;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image in memory, rows from the top. The drawing backend uploads it on first use and
/// again after each <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Default bound on decoded pictures: 16 megapixels, far above any ad sheet.</summary>
    public const long DefaultMaxPixels = 16L * 1024 * 1024;

    /// <summary>A transparent texture of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    private Texture2D(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    internal byte[] Pixels { get; private set; }

    /// <summary>The texture's name, for logs and tests.</summary>
    public string Name { get; set; } = "";

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload again.</summary>
    internal int Version { get; private set; }

    /// <summary>Slot for the drawing backend's own handle of the uploaded texture.</summary>
    internal object? BackendHandle { get; set; }

    /// <summary>A 1 x 1 texture of one colour.</summary>
    public static Texture2D Solid(Color color)
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes. Bytes that do not decode, or a picture above the pixel bound,
    /// give a 1 x 1 texture instead (and <paramref name="decoded"/> false), never an exception.
    /// </summary>
    public static Texture2D FromImageBytes(ReadOnlySpan<byte> bytes, out bool decoded, long maxPixels = DefaultMaxPixels)
    {
        var image = ImageDecoder.TryDecode(bytes, maxPixels);
        decoded = image is not null;
        if (image is null)
            return Solid(Color.White);
        return new Texture2D(image.Value.Width, image.Value.Height, image.Value.Rgba);
    }

    /// <summary>Decodes PNG or JPEG bytes; bytes that do not decode give a 1 x 1 texture, never an exception.</summary>
    public static Texture2D FromImageBytes(ReadOnlySpan<byte> bytes) => FromImageBytes(bytes, out _);

    /// <summary>Replaces this texture's content with decoded picture bytes; false (and 1 x 1) when they do not decode.</summary>
    public bool LoadImage(ReadOnlySpan<byte> bytes, long maxPixels = DefaultMaxPixels)
    {
        var image = ImageDecoder.TryDecode(bytes, maxPixels);
        if (image is null)
        {
            Width = Height = 1;
            Pixels = new byte[] { 255, 255, 255, 255 };
            Apply();
            return false;
        }
        Width = image.Value.Width;
        Height = image.Value.Height;
        Pixels = image.Value.Rgba;
        Apply();
        return true;
    }

    /// <summary>Sets one pixel; (0, 0) is the bottom-left pixel, as in screen coordinates.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>); (0, 0) is the bottom-left pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed, so the backend uploads them before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>The texture as a PNG file.</summary>
    public byte[] EncodeToPng() => PngEncoder.Encode(Width, Height, Pixels);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} x {Height}.");
        return ((Height - 1 - y) * Width + x) * 4;
    }
}

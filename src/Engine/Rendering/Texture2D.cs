using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image in memory, rows from the top. The drawing backend uploads it on first use and
/// again after each <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Default bound on decoded pictures: 16 megapixels, far above any ad sheet.</summary>
    public const long DefaultMaxPixels = 16L * 1024 * 1024;

    // Pixel stores from this size up would go to the large-object heap; they are kept in native memory instead.
    private const int NativeFromBytes = 85_000;

    private byte[]? managedPixels;
    private NativePixels? nativePixels;
    private int opaqueVersion = -1;
    private bool opaque;

    /// <summary>A transparent texture of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        int length = checked(width * height * 4);
        if (length >= NativeFromBytes)
            nativePixels = NativePixels.Zeroed(length);
        else
            managedPixels = new byte[length];
    }

    private Texture2D(DecodedImage image) => Take(image);

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    internal Span<byte> Pixels => nativePixels is { } native ? native.Span : managedPixels;

    /// <summary>
    /// Whether every pixel is fully opaque, so that the texture drawn untinted hides what lies
    /// under it. Known from the decode for a picture, otherwise read once per <see cref="Version"/>.
    /// </summary>
    internal bool IsOpaque
    {
        get
        {
            if (opaqueVersion != Version)
            {
                opaque = PixelOpacity.AllOpaque(Pixels);
                opaqueVersion = Version;
            }
            return opaque;
        }
    }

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
        return new Texture2D(image.Value);
    }

    /// <summary>Decodes PNG or JPEG bytes; bytes that do not decode give a 1 x 1 texture, never an exception.</summary>
    public static Texture2D FromImageBytes(ReadOnlySpan<byte> bytes) => FromImageBytes(bytes, out _);

    /// <summary>Replaces this texture's content with decoded picture bytes; false (and 1 x 1) when they do not decode.</summary>
    public bool LoadImage(ReadOnlySpan<byte> bytes, long maxPixels = DefaultMaxPixels)
    {
        var image = ImageDecoder.TryDecode(bytes, maxPixels);
        if (image is null)
        {
            ReleaseNative();
            Width = Height = 1;
            managedPixels = new byte[] { 255, 255, 255, 255 };
            Apply();
            return false;
        }
        Apply();
        Take(image.Value);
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

    // The decoded pixels become this texture's, with the opacity the decode found for the present version.
    private void Take(DecodedImage image)
    {
        ReleaseNative();
        managedPixels = null;
        nativePixels = image.Pixels;
        Width = image.Width;
        Height = image.Height;
        opaque = image.Opaque;
        opaqueVersion = Version;
    }

    // Nothing keeps the pixels' address past a call, so the old store can go at once.
    private void ReleaseNative()
    {
        nativePixels?.Dispose();
        nativePixels = null;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} x {Height}.");
        return ((Height - 1 - y) * Width + x) * 4;
    }
}

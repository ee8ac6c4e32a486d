using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG files through StbImageWriteSharp, for saving textures and
/// screenshots and for making pictures in code.
/// </summary>
internal static class PngEncoder
{
    /// <summary>Encodes RGBA pixels given row by row from the top.</summary>
    public static unsafe byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width} x {height}.");
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes (four per pixel), not {rgba.Length}.", nameof(rgba));
        using var png = new MemoryStream();
        fixed (byte* pixels = rgba)
            new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}

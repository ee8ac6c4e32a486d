using System.Buffers;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// PNG and JPEG decoding through StbImageSharp, refusing pictures above a pixel bound before decoding them.
/// The decoder reads from a pooled copy of the file: a picture file is often large enough for the
/// large-object heap, whose every allocation brings the next full collection nearer.
/// </summary>
internal static class ImageDecoder
{
    public static DecodedImage? TryDecode(ReadOnlySpan<byte> bytes, long maxPixels)
    {
        if (bytes.Length < 8)
            return null;
        if (PngChunkCheck.IsPng(bytes) && !PngChunkCheck.ChunksFit(bytes))
            return null;
        var copy = ArrayPool<byte>.Shared.Rent(bytes.Length);
        try
        {
            bytes.CopyTo(copy);
            if (!ImageHeader.TryReadSize(copy, bytes.Length, out int width, out int height) || (long)width * height > maxPixels)
                return null;
            using var body = new SeekClampedStream(copy, bytes.Length);
            var image = ImageResult.FromStream(body, ColorComponents.RedGreenBlueAlpha);
            if (image.Data is null || image.Data.Length != image.Width * image.Height * 4)
                return null;
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException or EndOfStreamException or NullReferenceException)
        {
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }
}

using System.Buffers;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// PNG and JPEG decoding through StbImageSharp, refusing before decoding a picture above a pixel bound
/// and a JPEG whose scans would take long to decode (<see cref="JpegScanCheck"/>).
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
        if (!ImageHeader.TryReadSize(bytes, out int width, out int height) || (long)width * height > maxPixels)
            return null;
        if (JpegScanCheck.IsJpeg(bytes) && !JpegScanCheck.CostFits(bytes, width, height))
            return null;
        var copy = ArrayPool<byte>.Shared.Rent(bytes.Length);
        try
        {
            bytes.CopyTo(copy);
            using var body = new SeekClampedStream(copy, bytes.Length);
            var image = ImageResult.FromStream(body, ColorComponents.RedGreenBlueAlpha);
            // The header read above is the size the bounds were checked against; a decode of another size is no picture.
            if (image.Data is null || image.Width != width || image.Height != height || image.Data.Length != image.Width * image.Height * 4)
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

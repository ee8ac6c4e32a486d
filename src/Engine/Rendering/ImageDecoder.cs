using System.Buffers;
using System.Buffers.Binary;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// PNG and JPEG decoding through StbImageSharp, refusing before decoding a picture above a pixel bound
/// and a JPEG whose scans would take long to decode (<see cref="JpegScanCheck"/>).
/// Nothing of a picture's size lands on the managed heap, where it would go to the large-object
/// heap and bring the next full collection nearer: the decoder reads from a pooled copy of the file,
/// reads its data chunks through a pooled buffer, and leaves the pixels in native memory.
/// </summary>
internal static class ImageDecoder
{
    private const int RedGreenBlueAlpha = 4;

    public static DecodedImage? TryDecode(ReadOnlySpan<byte> bytes, long maxPixels)
    {
        if (bytes.Length < 8)
            return null;
        bool png = PngChunkCheck.IsPng(bytes);
        if (png && !PngChunkCheck.ChunksFit(bytes))
            return null;
        if (!ImageHeader.TryReadSize(bytes, out int width, out int height) || (long)width * height > maxPixels)
            return null;
        if (JpegScanCheck.IsJpeg(bytes) && !JpegScanCheck.CostFits(bytes, width, height))
            return null;
        var copy = ArrayPool<byte>.Shared.Rent(bytes.Length);
        // The decoder reads each chunk through a buffer of its own, which it makes twice the chunk's
        // size whenever the one it has is smaller; given a pooled one that fits, it makes none.
        var chunkBuffer = png ? ArrayPool<byte>.Shared.Rent(LargestChunk(bytes)) : null;
        try
        {
            bytes.CopyTo(copy);
            using var body = new SeekClampedStream(copy, bytes.Length);
            return Decode(body, chunkBuffer, width, height);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException or EndOfStreamException or NullReferenceException)
        {
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
            if (chunkBuffer is not null)
                ArrayPool<byte>.Shared.Return(chunkBuffer);
        }
    }

    private static unsafe DecodedImage? Decode(Stream body, byte[]? chunkBuffer, int width, int height)
    {
        var context = new StbImage.stbi__context(body) { _tempBuffer = chunkBuffer };
        int x, y, components;
        byte* rgba = StbImage.stbi__load_and_postprocess_8bit(context, &x, &y, &components, RedGreenBlueAlpha);
        if (rgba is null)
            return null;
        // The decoder allocates its result with Marshal.AllocHGlobal; the store frees it the same way.
        var pixels = NativePixels.TakeOver(rgba, checked(x * y * RedGreenBlueAlpha));
        // The header read above is the size the bounds were checked against; a decode of another size is no picture.
        if (x != width || y != height)
        {
            pixels.Dispose();
            return null;
        }
        // Grey and RGB pictures have no alpha to scan: the decoder fills it in opaque.
        bool opaque = components is 1 or 3 || PixelOpacity.AllOpaque(pixels.Span);
        return new DecodedImage(x, y, pixels, opaque);
    }

    // The longest chunk a PNG file declares; the file has passed PngChunkCheck.ChunksFit.
    private static int LargestChunk(ReadOnlySpan<byte> bytes)
    {
        int largest = 0;
        for (int at = 8; at + 12 <= bytes.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(at, 4));
            largest = Math.Max(largest, length);
            if (bytes.Slice(at + 4, 4).SequenceEqual("IEND"u8))
                break;
            at += 12 + length;
        }
        return largest;
    }
}

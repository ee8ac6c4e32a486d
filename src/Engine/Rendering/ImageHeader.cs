using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// The size a PNG or JPEG file declares in its header, read without decoding the picture. The
/// fields are read as they stand, at any size: the decoder's own header reader gives up on a
/// size it deems too large and reports none, which would let an oversized picture pass a bound
/// unnoticed. The decoder reads the same fields, so a picture that decodes has this size.
/// </summary>
internal static class ImageHeader
{
    /// <summary>False when the bytes do not start like a PNG or JPEG picture of a positive size.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (PngChunkCheck.IsPng(bytes))
            return TryReadPng(bytes, out width, out height);
        if (JpegScanCheck.IsJpeg(bytes))
            return TryReadJpeg(bytes, out width, out height);
        return false;
    }

    // The first chunk is IHDR: its width and height are unsigned 32-bit big-endian numbers.
    private static bool TryReadPng(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length < 24 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue)
            return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    // Walks the segments to the first frame header, of any kind: its size is the picture's, even
    // where the decoder cannot decode that kind (only SOF0 to SOF2 decode), so a bound on the size
    // holds for every JPEG. A file the decoder reads has only length-prefixed segments before it.
    private static bool TryReadJpeg(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF)
                return false;
            byte marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 2, 2));
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                // Length (2), precision (1), height (2), width (2).
                if (at + 9 > bytes.Length)
                    return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 7, 2));
                if (width > 0 && height > 0)
                    return true;
                width = height = 0;
                return false;
            }
            at += 2 + length;
        }
        return false;
    }
}

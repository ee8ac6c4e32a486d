using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Counts the scans of a JPEG file. A progressive picture is decoded scan by scan, and each scan
/// walks the whole picture again, so the decode's time grows with scans times pixels. A scan costs
/// a few bytes, so a file within the byte and pixel bounds can hold hundreds of them and take
/// seconds to decode; the shipped encoders write 1 (baseline) to about 10 (progressive).
/// </summary>
internal static class JpegScanCheck
{
    /// <summary>
    /// Scans times pixels a picture may cost: 16 scans of the largest picture a texture holds, about
    /// half a second of decoding on a desktop; a smaller picture may have more scans.
    /// </summary>
    public const long MaxScanPixels = 16 * Texture2D.DefaultMaxPixels;

    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xD8;

    /// <summary>True when the picture's scans times its pixels stay within <see cref="MaxScanPixels"/>.</summary>
    public static bool CostFits(ReadOnlySpan<byte> bytes, int width, int height)
    {
        long pixels = Math.Max(1L, (long)width * height);
        return CountScans(bytes, MaxScanPixels / pixels + 1) * pixels <= MaxScanPixels;
    }

    /// <summary>The start-of-scan segments up to the end marker, counted up to <paramref name="enough"/>.</summary>
    public static long CountScans(ReadOnlySpan<byte> bytes, long enough)
    {
        long scans = 0;
        int at = 2;
        while (at + 4 <= bytes.Length && scans < enough)
        {
            if (bytes[at] != 0xFF)
            {
                at++;
                continue;
            }
            byte marker = bytes[at + 1];
            if (marker is 0xFF or 0x00 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += marker == 0xFF ? 1 : 2;
                continue;
            }
            if (marker == 0xD9)
                break;
            int end = at + 2 + BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 2, 2));
            if (marker != 0xDA)
            {
                at = end;
                continue;
            }
            scans++;
            // The entropy-coded data runs to the next marker that is not a stuffed 0xFF or a restart.
            at = end;
            while (at + 1 < bytes.Length && !(bytes[at] == 0xFF && bytes[at + 1] is not (0x00 or 0xFF) and not (>= 0xD0 and <= 0xD7)))
                at++;
        }
        return scans;
    }
}

using System.Buffers.Binary;
using System.IO.Hashing;
using Engine.Rendering;

namespace Engine.Tests.Support;

/// <summary>Test pictures as PNG files, through the engine's own encoder.</summary>
public static class PngWriter
{
    /// <summary>Encodes RGBA pixels given row by row from the top.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba) => PngEncoder.Encode(width, height, rgba);

    /// <summary>
    /// A PNG whose header claims a size while its pixel data is that of a single pixel: a real
    /// 1 x 1 file with the width and height in its header chunk replaced (and the chunk's CRC
    /// made right again, so only the size is wrong).
    /// </summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        var png = Encode(1, 1, new byte[4]);
        // Signature (8), then the header chunk: length (4), "IHDR" (4), 13 bytes of data, CRC (4).
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.HashToUInt32(png.AsSpan(12, 4 + 13)));
        return png;
    }
}

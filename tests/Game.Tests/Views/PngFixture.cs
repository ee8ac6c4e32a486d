/*
 * Builds PNG files in memory for tests. Grid paints numbered cells into an RGBA buffer, Encode
 * wraps such a buffer in the signature and the three chunks a viewer needs, and WriteChunk adds
 * each chunk's length and CRC from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Invaders.Tests.Views;

/// <summary>Test pictures as PNG files (8-bit RGBA): a grid of cells, each of its own colour.</summary>
public static class PngFixture
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A picture whose cells of <paramref name="cellWidth"/> x <paramref name="cellHeight"/> are numbered colours.</summary>
    public static byte[] Grid(int width, int height, int cellWidth, int cellHeight)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Each row of cells starts 16 numbers later: with 10 x 10 cells, pixel (25, 12)
                // lies in cell 1 * 16 + 2 = 18. A cell size of 0 leaves that direction undivided.
                int cell = (cellHeight == 0 ? 0 : y / cellHeight) * 16 + (cellWidth == 0 ? 0 : x / cellWidth);
                int i = (y * width + x) * 4;
                // The casts keep the low byte: cell 18 gives red 720 - 512 = 208 and green -105 +
                // 256 = 151.
                rgba[i] = (byte)(cell * 40);
                rgba[i + 1] = (byte)(255 - cell * 20);
                rgba[i + 2] = 128;
                rgba[i + 3] = 255;
            }
        }
        return Encode(width, height, rgba);
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Each row has one extra leading byte, the PNG filter type, left at 0 for no filter.
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
            Array.Copy(rgba, y * width * 4, raw, y * (1 + width * 4) + 1, width * 4);
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last bytes, so this must happen before ToArray
        // below.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes after them stay 0, which means no
        // interlacing.
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // The CRC covers the type and the data but not the length.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        uint crc = 0xFFFFFFFF;
        foreach (var b in typeAndData)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc ^ 0xFFFFFFFF);
        png.Write(number);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

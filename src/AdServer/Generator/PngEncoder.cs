/*
 * Builds a complete PNG file in memory: Encode writes the signature and then the IHDR, IDAT and
 * IEND chunks, in that order. Compress turns the canvas rows into the single zlib stream that IDAT
 * holds, and WriteChunk frames each chunk with its length, type and checksum. Crc computes that
 * checksum from a table built once, when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace AdServer.Generator;

/// <summary>
/// Writes an <see cref="RgbCanvas"/> as a PNG file: 8-bit RGB, no interlace, each row filtered
/// against the row above ("Up"), which turns the flat colours of the samples into runs of zeros.
/// </summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(RgbCanvas canvas)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlace.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8; // bits per sample
        header[9] = 2; // colour type: RGB
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(canvas));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Compress(RgbCanvas canvas)
    {
        var stride = canvas.Width * 3;
        var pixels = canvas.Pixels;
        // One byte longer than the pixels, since each PNG row starts with its filter type.
        var row = new byte[stride + 1];
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < canvas.Height; y++)
            {
                var current = pixels.Slice(y * stride, stride);
                if (y == 0)
                {
                    row[0] = 0; // no filter
                    current.CopyTo(row.AsSpan(1));
                }
                else
                {
                    row[0] = 2; // Up: each byte minus the byte above it
                    var above = pixels.Slice((y - 1) * stride, stride);
                    for (var i = 0; i < stride; i++)
                    {
                        // The cast keeps the low eight bits: 10 below 250 gives -240, stored as
                        // 16, and a decoder gets 10 back from 16 + 250 modulo 256.
                        row[i + 1] = (byte)(current[i] - above[i]);
                    }
                }

                zlib.Write(row);
            }
        }

        // Read only after the zlib stream is disposed, which writes out its last block and
        // checksum.
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data but not the length; seeding the second call with the
        // first result treats both arrays as one run.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        file.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

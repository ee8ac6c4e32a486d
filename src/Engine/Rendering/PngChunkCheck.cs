using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Checks that every chunk of a PNG file fits in the bytes there are. The decoder sizes its
/// buffer for the picture data by the length a chunk declares before it reads the chunk, so a
/// file of a few bytes that claims a chunk of a gigabyte would make it allocate that much (or
/// throw for lack of memory) before it finds out the data is not there.
/// </summary>
internal static class PngChunkCheck
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Signature);

    /// <summary>True when each chunk up to the end marker lies wholly inside the bytes.</summary>
    public static bool ChunksFit(ReadOnlySpan<byte> bytes)
    {
        long at = Signature.Length;
        while (true)
        {
            // Length (4), type (4), data, CRC (4).
            if (at + 12 > bytes.Length)
                return false;
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice((int)at, 4));
            long end = at + 12 + length;
            if (end > bytes.Length)
                return false;
            if (bytes.Slice((int)at + 4, 4).SequenceEqual("IEND"u8))
                return true;
            at = end;
        }
    }
}

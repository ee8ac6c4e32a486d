using System.Buffers.Binary;
using System.Text;

namespace Ads.Platform.Storage;

/// <summary>
/// Reads the little-endian fields that <see cref="StoredValueWriter"/> writes, checking every
/// length against what is left, so a truncated or foreign file fails cleanly instead of
/// allocating or reading past its end.
/// </summary>
internal ref struct BoundedReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> bytes;
    private int position;

    public BoundedReader(ReadOnlySpan<byte> bytes)
    {
        this.bytes = bytes;
        position = 0;
    }

    public readonly int Remaining => bytes.Length - position;

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new InvalidDataException($"a field of {count} bytes is longer than the {Remaining} bytes left");
        var slice = bytes.Slice(position, count);
        position += count;
        return slice;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var other => throw new InvalidDataException($"{other} is not a truth value"),
    };

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A length prefix, -1 standing for an empty reference.</summary>
    public int ReadLength()
    {
        int length = ReadInt32();
        if (length < -1)
            throw new InvalidDataException($"{length} is not a length");
        return length;
    }

    public string? ReadString()
    {
        int length = ReadLength();
        if (length < 0)
            return null;
        try
        {
            return StrictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("a text is not valid UTF-8");
        }
    }

    public byte[]? ReadBytes()
    {
        int length = ReadLength();
        return length < 0 ? null : Take(length).ToArray();
    }

    /// <summary>
    /// A list count, at most <paramref name="max"/>; each element takes at least one byte, which
    /// also bounds it by what is left. Checked before anything is reserved for the list.
    /// </summary>
    public int ReadCount(int max)
    {
        int count = ReadInt32();
        if (count < 0 || count > Remaining)
            throw new InvalidDataException($"a list of {count} entries cannot fit in the {Remaining} bytes left");
        if (count > max)
            throw new InvalidDataException($"a list of {count} entries is longer than the {max} such a list holds");
        return count;
    }
}

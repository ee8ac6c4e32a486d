/*
 * Puts each field on the caller's stream through one BinaryWriter, with no names or tags, so a
 * reader must take the fields in the order they were written.
 */
using System.Text;

namespace Ads.Platform.Storage;

/// <summary>Writes the fields of a stored value: little-endian numbers, length-prefixed UTF-8 texts and byte arrays (-1 for null).</summary>
internal sealed class StoredValueWriter : IDisposable
{
    private readonly BinaryWriter writer;

    public StoredValueWriter(Stream stream) => writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

    public void Write(byte value) => writer.Write(value);

    public void Write(bool value) => writer.Write(value ? (byte)1 : (byte)0);

    public void Write(ushort value) => writer.Write(value);

    public void Write(int value) => writer.Write(value);

    public void Write(float value) => writer.Write(value);

    public void Write(ReadOnlySpan<byte> raw) => writer.Write(raw);

    public void WriteString(string? value)
    {
        if (value is null)
        {
            writer.Write(-1);
            return;
        }
        // The prefix counts UTF-8 bytes, not characters: "é" gives 2, then two bytes.
        int length = Encoding.UTF8.GetByteCount(value);
        writer.Write(length);
        // Up to 256 bytes are encoded on the stack, which spares an array; the limit bounds stack
        // use.
        if (length <= 256)
        {
            Span<byte> buffer = stackalloc byte[length];
            Encoding.UTF8.GetBytes(value, buffer);
            writer.Write(buffer);
        }
        else
        {
            writer.Write(Encoding.UTF8.GetBytes(value));
        }
    }

    public void WriteBytes(byte[]? value)
    {
        if (value is null)
        {
            writer.Write(-1);
            return;
        }
        // An empty array writes just a 0, which keeps it distinct from null's -1.
        writer.Write(value.Length);
        writer.Write(value);
    }

    /// <summary>
    /// Flushes, but leaves the stream open for its owner.
    /// </summary>
    public void Dispose() => writer.Dispose();
}

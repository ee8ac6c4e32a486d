namespace Engine.Rendering;

/// <summary>
/// Read-only bytes as a stream whose seeks stop at either end. The decoder skips segments by the
/// length a file declares; on a plain memory stream a length past the end puts the position beyond
/// the data, where the decoder never sees the end and loops for ever.
/// </summary>
internal sealed class SeekClampedStream : MemoryStream
{
    public SeekClampedStream(byte[] bytes)
        : this(bytes, bytes.Length)
    {
    }

    /// <summary>The first <paramref name="count"/> bytes of <paramref name="bytes"/> (a pooled buffer may be longer).</summary>
    public SeekClampedStream(byte[] bytes, int count)
        : base(bytes, 0, count, writable: false)
    {
    }

    public override long Position
    {
        get => base.Position;
        set => base.Position = Math.Clamp(value, 0, Length);
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => base.Position + offset,
            _ => Length + offset,
        };
        base.Position = Math.Clamp(target, 0, Length);
        return base.Position;
    }
}

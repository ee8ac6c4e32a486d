namespace Engine.Rendering;

/// <summary>One picture decode of a <see cref="PictureDecodeQueue"/>: the file it decodes and, once done, its texture.</summary>
internal sealed class PictureDecode
{
    private readonly TaskCompletionSource<Texture2D> result = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal PictureDecode(byte[]? source) => Source = source;

    /// <summary>The picture file; the decode belongs to this very array.</summary>
    public byte[]? Source { get; }

    /// <summary>The worker has finished (or failed) the decode.</summary>
    public bool IsDecoded => result.Task.IsCompleted;

    /// <summary>The queue has handed the decode over on the main thread (see <see cref="PictureDecodeQueue.Deliver"/>).</summary>
    public bool IsDelivered { get; internal set; }

    internal bool Succeeded => result.Task.IsCompletedSuccessfully;

    /// <summary>
    /// The decoded texture (1 x 1 when the bytes are missing or do not decode, as
    /// <see cref="Texture2D.FromImageBytes(ReadOnlySpan{byte})"/> gives); waits for the decode if it still runs.
    /// </summary>
    public Texture2D Take() => result.Task.GetAwaiter().GetResult();

    internal void Run(Func<byte[], Texture2D> decode)
    {
        try
        {
            result.TrySetResult(decode(Source ?? Array.Empty<byte>()));
        }
        catch (Exception e)
        {
            result.TrySetException(e);
        }
    }
}

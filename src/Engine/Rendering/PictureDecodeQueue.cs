namespace Engine.Rendering;

/// <summary>
/// Decodes picture files (PNG or JPEG) on a worker thread, one after the other in the order they
/// were asked for, so that a picture known to be shown soon is decoded without stalling a frame.
/// The main thread takes each texture when it needs it (<see cref="PictureDecode.Take"/>); a decode
/// that has not finished by then is waited for, so the texture is the same either way.
/// </summary>
public sealed class PictureDecodeQueue
{
    private readonly object gate = new();
    private readonly Func<byte[], Texture2D> decode;
    private Task tail = Task.CompletedTask;
    private int pending;

    public PictureDecodeQueue()
        : this(static bytes => Texture2D.FromImageBytes(bytes))
    {
    }

    /// <summary>A queue with a decoder of its own (tests hold decodes back with one).</summary>
    public PictureDecodeQueue(Func<byte[], Texture2D> decode) => this.decode = decode;

    /// <summary>Decodes asked for and not finished yet.</summary>
    public int PendingCount => Volatile.Read(ref pending);

    /// <summary>Starts decoding <paramref name="bytes"/> after the decodes asked for before it.</summary>
    public PictureDecode Enqueue(byte[]? bytes)
    {
        var job = new PictureDecode(bytes);
        Interlocked.Increment(ref pending);
        lock (gate)
        {
            tail = tail.ContinueWith(_ =>
            {
                job.Run(decode);
                Interlocked.Decrement(ref pending);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        return job;
    }
}

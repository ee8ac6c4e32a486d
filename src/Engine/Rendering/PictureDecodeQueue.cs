namespace Engine.Rendering;

/// <summary>
/// Decodes picture files (PNG or JPEG) on a worker thread, one after the other in the order they
/// were asked for, so that a picture known to be shown soon is decoded without stalling a frame.
/// Finished decodes are handed over on the main thread, in that same order and one per frame, by
/// <see cref="Deliver"/> (the engine calls it at the end of each frame); a drawing backend can take
/// each texture then (<see cref="Delivered"/>) to upload it before the frame that first draws it.
/// Whoever needs a texture sooner takes it with <see cref="PictureDecode.Take"/>, waiting if need be.
/// </summary>
internal sealed class PictureDecodeQueue
{
    private readonly object gate = new();
    private readonly Func<byte[], Texture2D> decode;
    private readonly Queue<PictureDecode> undelivered = new();
    private Task tail = Task.CompletedTask;

    internal PictureDecodeQueue()
        : this(static bytes => Texture2D.FromImageBytes(bytes))
    {
    }

    /// <summary>A queue with a decoder of its own (tests hold decodes back with one).</summary>
    public PictureDecodeQueue(Func<byte[], Texture2D> decode) => this.decode = decode;

    /// <summary>Called on the main thread with each texture as it is handed over (the desktop backend uploads it).</summary>
    public Action<Texture2D>? Delivered { get; set; }

    /// <summary>Decodes asked for and not handed over yet.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
                return undelivered.Count;
        }
    }

    /// <summary>Starts decoding <paramref name="bytes"/> after the decodes asked for before it.</summary>
    public PictureDecode Enqueue(byte[]? bytes)
    {
        var job = new PictureDecode(bytes);
        lock (gate)
        {
            undelivered.Enqueue(job);
            tail = tail.ContinueWith(_ => job.Run(decode), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        return job;
    }

    /// <summary>Hands over the oldest decode if it has finished (at most one per call); true when one was.</summary>
    public bool Deliver()
    {
        PictureDecode job;
        lock (gate)
        {
            if (undelivered.Count == 0 || !undelivered.Peek().IsDecoded)
                return false;
            job = undelivered.Dequeue();
        }
        job.IsDelivered = true;
        if (job.Succeeded)
            Delivered?.Invoke(job.Take());
        return true;
    }
}

using Engine.Rendering;

namespace Ads.House;

/// <summary>
/// A texture decoded on first use from a record's picture bytes and kept while those bytes stay the
/// same array; new bytes are decoded again. Empty or undecodable bytes give a 1 x 1 texture. The
/// decode can be started ahead on a worker thread, so the first show finds it done.
/// </summary>
internal sealed class PictureCache
{
    private byte[]? source;
    private Texture2D? texture;
    private PictureDecode? ahead;

    /// <summary>Starts decoding the bytes on the queue's worker, unless they are decoded or being decoded already.</summary>
    public void Prepare(byte[]? bytes, PictureDecodeQueue queue)
    {
        if ((texture is not null && ReferenceEquals(source, bytes)) || (ahead is not null && ReferenceEquals(ahead.Source, bytes)))
            return;
        ahead = queue.Enqueue(bytes);
    }

    /// <summary>No decode started ahead is still running or waiting to be handed over.</summary>
    public bool IsReady => ahead is null || ahead.IsDelivered;

    public Texture2D Get(byte[]? bytes)
    {
        if (texture is null || !ReferenceEquals(source, bytes))
        {
            texture = ahead is not null && ReferenceEquals(ahead.Source, bytes)
                ? ahead.Take()
                : Texture2D.FromImageBytes(bytes ?? Array.Empty<byte>());
            ahead = null;
            source = bytes;
        }
        return texture;
    }
}

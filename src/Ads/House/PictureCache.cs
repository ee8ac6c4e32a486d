using Engine.Rendering;

namespace Ads.House;

/// <summary>
/// A texture decoded on first use from a record's picture bytes and kept while those bytes stay the
/// same array; new bytes are decoded again. Empty or undecodable bytes give a 1 x 1 texture.
/// </summary>
internal sealed class PictureCache
{
    private byte[]? source;
    private Texture2D? texture;

    public Texture2D Get(byte[]? bytes)
    {
        if (texture is null || !ReferenceEquals(source, bytes))
        {
            texture = Texture2D.FromImageBytes(bytes ?? Array.Empty<byte>());
            source = bytes;
        }
        return texture;
    }
}

using Engine.Diagnostics;
using Engine.Rendering;

namespace Ads.House;

/// <summary>
/// How large a fetched picture, and all pictures of one cached list together, may be. The shipped
/// pictures are far below both bounds: the largest, an 1800 x 1800 slide sheet, has about 100 KB,
/// and the whole list of three interstitials about 310 KB. A picture may have 4 MB, forty times
/// that sheet and room for one drawn with photographic detail, and no more pixels than a texture
/// can hold; a list 16 MB, fifty times the shipped one. The bytes of a list are what its file
/// holds, so the stored files stay bounded too.
/// </summary>
internal static class PictureBounds
{
    public const long MaxPictureBytes = 4L * 1024 * 1024;

    public const long MaxListPictureBytes = 16L * 1024 * 1024;

    public static long MaxPixels => Texture2D.DefaultMaxPixels;

    /// <summary>
    /// The picture, or null (with a warning) when it has more bytes than a picture may have, or
    /// declares more pixels than a texture can hold. Bytes that are no picture at all are kept:
    /// the views show them as an empty picture.
    /// </summary>
    public static byte[]? Admit(byte[]? picture, string location, Log log)
    {
        if (picture is null)
            return null;
        string? refusal = picture.LongLength > MaxPictureBytes ? $"{picture.LongLength} bytes, more than the {MaxPictureBytes} a picture may have"
            : ImageHeader.TryReadSize(picture, out int width, out int height) && (long)width * height > MaxPixels ? $"{width} x {height} pixels, more than the {MaxPixels} a picture may have"
            : null;
        if (refusal is null)
            return picture;
        log.Warning("Picture refused from " + location + ": " + refusal);
        return null;
    }
}

using StbImageSharp;

namespace Engine.Rendering;

/// <summary>The size a PNG or JPEG file declares in its header, read without decoding the picture.</summary>
internal static class ImageHeader
{
    /// <summary>False when the bytes do not start like a PNG or JPEG picture of a positive size.</summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height) => TryReadSize(bytes, bytes.Length, out width, out height);

    /// <summary>As <see cref="TryReadSize(byte[], out int, out int)"/>, for the first <paramref name="count"/> bytes of a buffer.</summary>
    internal static bool TryReadSize(byte[] bytes, int count, out int width, out int height)
    {
        width = height = 0;
        if (count < 8)
            return false;
        try
        {
            using var header = new SeekClampedStream(bytes, count);
            var info = ImageInfo.FromStream(header);
            if (info is not { Width: > 0, Height: > 0 })
                return false;
            width = info.Value.Width;
            height = info.Value.Height;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException or EndOfStreamException or NullReferenceException)
        {
            return false;
        }
    }

    /// <summary>Whether the header declares more pixels than <paramref name="maxPixels"/>; unreadable headers do not.</summary>
    public static bool DeclaresMoreThan(byte[] bytes, long maxPixels) =>
        TryReadSize(bytes, out int width, out int height) && (long)width * height > maxPixels;
}

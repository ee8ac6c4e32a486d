/*
 * Checks that PictureBounds.Admit judges a picture by the size its header declares, returning null
 * with one warning when it is too large and the same array when it fits.
 */
using System.Buffers.Binary;
using Ads.House;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Ads.Tests.House;

public sealed class PictureBoundsTests
{
    /// <summary>
    /// The first case is one row over the largest size accepted below. The last has 4,294,967,294
    /// pixels, which wraps to -2 in 32 bits, so the product needs a wider type.
    /// </summary>
    [Theory]
    [InlineData(4096, 4097)]
    [InlineData(5000, 5000)]
    [InlineData(20000, 20000)]
    [InlineData(60000, 60000)]
    [InlineData(65535, 65535)]
    [InlineData(int.MaxValue, 2)]
    public void A_PNG_declaring_more_pixels_than_a_texture_holds_is_refused_with_a_warning_at_every_size(int width, int height)
    {
        var log = new Log();

        Assert.Null(PictureBounds.Admit(PngDeclaring(width, height), "pics/vast.png", log));
        Assert.Equal($"Picture refused from pics/vast.png: {width} x {height} pixels, more than the {PictureBounds.MaxPixels} a picture may have",
            Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_JPEG_of_a_frame_kind_the_decoder_cannot_decode_is_refused_by_the_size_it_declares()
    {
        // Found by the fuzzer: a lossless frame header (SOF13) declaring 17920 x 17993.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xCD, 0x00, 0x0B, 0x08, 0x46, 0x49, 0x46, 0x00, 0x01, 0x01, 0x00, 0x11];
        // A JPEG frame header stores the height before the width.
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(7), 17993);
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(9), 17920);
        var log = new Log();

        Assert.Null(PictureBounds.Admit(jpeg, "pics/lossless.jpg", log));
        Assert.StartsWith("Picture refused from pics/lossless.jpg: 17920 x 17993 pixels", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_picture_within_the_bounds_is_kept_as_it_is()
    {
        // Exactly 4096 x 4096, or 16,777,216 pixels, is still allowed.
        var png = new Texture2D(4096, 4096).EncodeToPng();
        var log = new Log();

        Assert.Same(png, PictureBounds.Admit(png, "pics/large.png", log));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Patches a real 1 x 1 PNG: width and height are big-endian at bytes 16 and 20, after the
    /// 8-byte signature and the chunk's length and type. No huge picture is ever allocated.
    /// </summary>
    private static byte[] PngDeclaring(int width, int height)
    {
        var png = new Texture2D(1, 1).EncodeToPng();
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }
}

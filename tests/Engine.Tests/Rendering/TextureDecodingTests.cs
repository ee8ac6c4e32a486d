/*
 * Checks how image bytes become textures and how textures become PNG bytes again. Most inputs are
 * built in memory, by the PngWriter helper or the engine's own PngEncoder, and some have header
 * bytes patched afterwards to declare false sizes. Texture2D.FromImageBytes and LoadImage never
 * throw on the bad input tried here: they report false and leave a 1 x 1 texture. ImageHeader
 * reads only the declared size, so it can succeed on a file that the decoder refuses.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class TextureDecodingTests
{
    // 16 x 8 baseline JPEG, left half pure red, right half pure blue, no chroma subsampling.
    private const string RedBlueJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoK" +
        "CgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoK" +
        "CgoKCgoKCgr/wAARCAAIABADAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAW" +
        "AQEBAQAAAAAAAAAAAAAAAAAKCAn/xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oADAMBAAIRAxEAPwAXpTb+CGVQNe//2Q==";

    [Fact]
    public void PNG_bytes_decode_with_pixel_0_0_at_the_bottom_left()
    {
        // Rows from the top: red, green / blue, half-transparent white.
        var png = PngWriter.Encode(2, 2, new byte[]
        {
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 255, 255, 255, 128,
        });

        var texture = Texture2D.FromImageBytes(png, out bool decoded);

        Assert.True(decoded);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The file's second row becomes y = 0, so blue, first in that row, is at (0, 0) and red
        // from the top row is at (0, 1).
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(255, 255, 255, 128), texture.GetPixel(1, 0));
        Assert.Equal(Color.Red, texture.GetPixel(0, 1));
        Assert.Equal(Color.Green, texture.GetPixel(1, 1));
    }

    [Fact]
    public void A_texture_saved_as_PNG_decodes_to_the_same_pixels()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(2, 1, new Color(0.2f, 0.4f, 0.6f, 0.8f));

        var back = Texture2D.FromImageBytes(texture.EncodeToPng(), out bool decoded);

        Assert.True(decoded);
        Assert.Equal((3, 2), (back.Width, back.Height));
        // Pixels holds the stored bytes, so this compares exactly, after SetPixel has already
        // rounded the colours to bytes.
        Assert.Equal(texture.Pixels, back.Pixels);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(7, 300, 2)]
    [InlineData(300, 7, 3)]
    [InlineData(257, 129, 4)]
    public void Encoded_pictures_decode_pixel_for_pixel(int width, int height, int seed)
    {
        // Noise in every channel, alpha included, with flat runs and gradients so that each of the
        // encoder's row filters and its compressor's matches get used.
        var rgba = new byte[width * height * 4];
        // A fixed seed per case makes a failure repeatable.
        var random = new Random(seed);
        random.NextBytes(rgba);
        // In the first third each colour byte is its row number and alpha is 255, so a row differs
        // from the one above by 1 in colour. In a picture 7 wide, bytes 0 to 27 give 0 and bytes
        // 28 to 55 give 1.
        for (int i = 0; i < rgba.Length / 3; i++)
            rgba[i] = (byte)(i % 4 == 3 ? 255 : i / (width * 4));
        // The next sixth becomes a run of zeros, which leaves the second half as noise. For 1 x 1
        // the length is 4, so the count is 4 / 6 = 0 and nothing is filled.
        Array.Fill(rgba, (byte)0, rgba.Length / 3, rgba.Length / 6);

        var png = PngEncoder.Encode(width, height, rgba);

        var back = Texture2D.FromImageBytes(png, out bool decoded);
        Assert.True(decoded);
        Assert.Equal((width, height), (back.Width, back.Height));
        // Pixels keeps its rows in the order they were given to the encoder, top row first,
        // although GetPixel counts y from the bottom.
        Assert.Equal(rgba, back.Pixels);
    }

    /// <summary>
    /// The cases are a zero width whose byte count of 0 does match, a negative height, and 15 bytes
    /// where 2 x 2 x 4 = 16 are needed.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, -1, 4)]
    [InlineData(2, 2, 15)]
    public void The_encoder_refuses_a_wrong_size_or_pixel_count(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes]));

    [Fact]
    public void JPEG_bytes_decode()
    {
        var texture = Texture2D.FromImageBytes(Convert.FromBase64String(RedBlueJpeg), out bool decoded);

        Assert.True(decoded);
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        // The picture is two 8 x 8 blocks wide, one per colour, so no block mixes red and blue.
        // The samples come from both blocks and from the bottom and top rows.
        AssertNear(texture.GetPixel(0, 0), 1f, 0f, 0f);
        AssertNear(texture.GetPixel(3, 7), 1f, 0f, 0f);
        AssertNear(texture.GetPixel(15, 0), 0f, 0f, 1f);
    }

    public static TheoryData<string, byte[]> Undecodable
    {
        get
        {
            var valid = PngWriter.Encode(4, 4, Enumerable.Repeat((byte)200, 64).ToArray());
            // A JPEG starts with a two-byte start marker and a two-byte segment marker, so bytes 4
            // and 5 are the first segment's length, high byte first: 0x8C10 = 35856.
            var overlong = Convert.FromBase64String(RedBlueJpeg);
            overlong[4] = 0x8C; // the first segment claims 35856 bytes, far past the end of the file
            overlong[5] = 0x10;
            var random = new byte[256];
            new Random(7).NextBytes(random);
            return new TheoryData<string, byte[]>
            {
                { "empty", Array.Empty<byte>() },
                { "too short", new byte[] { 137, 80, 78 } },
                { "random", random },
                { "text", "<html>not a picture</html>"u8.ToArray() },
                { "PNG cut short", valid[..(valid.Length - 20)] },
                { "PNG signature only", valid[..8] },
                { "JPEG headers without a frame", Convert.FromBase64String(RedBlueJpeg)[..120] },
                { "JPEG segment running past the end", overlong },
                { "zero size PNG", PngWriter.HeaderOnly(0, 0) },
                { "PNG claiming 100000 x 100000", PngWriter.HeaderOnly(100_000, 100_000) },
                { "PNG claiming 5000 x 5000", PngWriter.HeaderOnly(5000, 5000) },
                // A kilobyte that declares a data chunk of nearly a gigabyte: the decoder would size its
                // buffer by the declared length and run out of memory before finding the data missing.
                { "PNG data chunk claiming 1 GiB", WithDataChunkLength(valid, 0x3FFF_FFF0) },
                { "PNG data chunk claiming 512 MiB", WithDataChunkLength(valid, 0x2000_0000) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public async Task Bytes_that_do_not_decode_give_a_1x1_texture_without_throwing(string what, byte[] bytes)
    {
        // Bounded in time, so a decoder stuck in a loop fails the test instead of hanging the run.
        var (texture, decoded) = await Task.Run(() => (Texture2D.FromImageBytes(bytes, out bool ok), ok)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(decoded, what);
        Assert.Equal((1, 1), (texture.Width, texture.Height));

        var reused = new Texture2D(8, 8);
        // A failed load still replaces the 8 x 8 pixels, so the version must rise, or a holder of
        // the old version number could not tell that the picture changed.
        int version = reused.Version;
        Assert.False(reused.LoadImage(bytes));
        Assert.Equal((1, 1), (reused.Width, reused.Height));
        Assert.Equal(4, reused.Pixels.Length);
        Assert.True(reused.Version > version);
    }

    [Fact]
    public void A_picture_over_the_pixel_bound_is_refused_and_one_within_it_decodes()
    {
        // 40 x 25 is exactly 1000 pixels, so a bound of 999 refuses the picture and a bound of
        // 1000 accepts it: the bound is inclusive.
        var png = PngWriter.Encode(40, 25, new byte[40 * 25 * 4]);
        Assert.False(Texture2D.FromImageBytes(png, out _, maxPixels: 999).Width > 1);
        Assert.Equal(40, Texture2D.FromImageBytes(png, out bool decoded, maxPixels: 1000).Width);
        Assert.True(decoded);
    }

    /// <summary>The picture with the declared length of its first data chunk (right after the 25-byte header chunk) replaced.</summary>
    private static byte[] WithDataChunkLength(byte[] png, uint length)
    {
        // The copy keeps the caller's array intact, since the same valid picture feeds several
        // cases.
        var copy = (byte[])png.Clone();
        // The signature takes 8 bytes and the header chunk 25 (length 4, type 4, data 13, checksum
        // 4), so the next chunk's big-endian length starts at byte 33.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(8 + 25), length);
        return copy;
    }

    private static void AssertNear(Color actual, float r, float g, float b)
    {
        // JPEG is lossy, so each channel may be off by up to 4 of 255 steps, about 0.016. Alpha is
        // not compared.
        const float tolerance = 4f / 255f;
        Assert.True(MathF.Abs(actual.R - r) <= tolerance && MathF.Abs(actual.G - g) <= tolerance && MathF.Abs(actual.B - b) <= tolerance,
            $"Expected about ({r}, {g}, {b}), got {actual}.");
    }

    /// <summary>
    /// 60000 x 60000 is 3.6 billion pixels, more than an int holds. The int.MaxValue case is about
    /// 4.6e18 pixels, which fits a long, but its size at four bytes a pixel does not.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(4096, 4097)]
    [InlineData(60000, 60000)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_header_reader_reads_a_PNG_s_size_as_declared_at_any_size_and_the_decoder_agrees(int width, int height)
    {
        var png = PngWriter.Encode(3, 2, new byte[3 * 2 * 4]);
        // Width follows the 8-byte signature and the chunk's 4-byte length and 4-byte type, hence
        // offset 16, with height at 20. The chunk's checksum is left as it was, so the header
        // reader must give the size without insisting that it matches.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);

        Assert.True(ImageHeader.TryReadSize(png, out int readWidth, out int readHeight));
        Assert.Equal((width, height), (readWidth, readHeight));
        var texture = Texture2D.FromImageBytes(png, out bool decoded);
        // Only the true size decodes: a larger one is over the pixel bound or lacks its data.
        Assert.Equal((width, height) == (3, 2), decoded);
        Assert.Equal(decoded ? (3, 2) : (1, 1), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_JPEG_s_size_is_read_from_its_frame_header_past_the_other_segments()
    {
        var jpeg = Convert.FromBase64String(RedBlueJpeg);

        Assert.True(ImageHeader.TryReadSize(jpeg, out int width, out int height));
        Assert.Equal((16, 8), (width, height));
        // The first 40 bytes end before the frame header, so the reader must report failure and
        // not read past the span.
        Assert.False(ImageHeader.TryReadSize(jpeg.AsSpan(0, 40), out _, out _));
    }
}

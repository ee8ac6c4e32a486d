/*
 * Feeds short byte arrays to PictureHeader.TryRead and checks that PNG and JPEG headers give their
 * content type, width and height, and that other or truncated data gives false. The arrays hold
 * only the start of a file, so the reader must manage without any picture data.
 */
using AdServer.Pictures;

namespace AdServer.Tests;

/// <summary>Telling pictures from other files, and reading their size, as the catalogue loader does.</summary>
public sealed class PictureHeaderTests
{
    /// <summary>
    /// Each row ends with the expected width and then the height. Sides differ within a row, so a
    /// reader that swapped them would fail.
    /// </summary>
    public static TheoryData<string, byte[], string, int, int> Pictures => new()
    {
        { "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x02, 0xBC, 0, 0, 0, 100, 8, 2, 0, 0, 0], "image/png", 700, 100 },
        // A JPEG with an APP0 segment before its baseline start-of-frame segment.
        { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0x03, 0x84, 0x02, 0x58, 3, 0, 0, 0], "image/jpeg", 600, 900 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_are_recognised_with_their_size(string kind, byte[] bytes, string contentType, int width, int height)
    {
        // The kind serves only as the failure message, to tell which row was not recognised.
        Assert.True(PictureHeader.TryRead(bytes, out var type, out var w, out var h), kind);
        Assert.Equal((contentType, width, height), (type, w, h));
    }

    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        "GIF89a\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray(),
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 },
        new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 40, 0, 0 },
        new byte[] { 0xFF, 0xD8, 0x12, 0x34, 0, 4, 0, 0 },
    };

    /// <summary>
    /// The reader must return false for these and not throw, even for the empty array.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Other_or_cut_short_files_are_not_pictures(byte[] bytes) =>
        Assert.False(PictureHeader.TryRead(bytes, out _, out _, out _));
}

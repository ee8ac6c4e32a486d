using Engine.Rendering;

namespace Fuzz.Tests;

public sealed class SlowPictureTests
{
    // A 4096 x 4096 grey progressive JPEG of 6 scans with one small scan repeated 400 times after
    // them: 79 KB that took over a second to decode (the 6 scans alone take a third of that).
    private const string File = "progressive-406-scans.jpg";
    private const int RepeatedScans = 400;
    private const int ScanBytes = 33;

    [Fact]
    public void A_JPEG_whose_scans_would_take_long_to_decode_is_refused_and_the_same_picture_with_few_scans_decodes()
    {
        var many = System.IO.File.ReadAllBytes(Path.Combine(ReplayInputs.Root, "failures", "picture-decode", File));
        byte[] few = [.. many.AsSpan(0, many.Length - 2 - RepeatedScans * ScanBytes), 0xFF, 0xD9];

        Assert.Equal((1, 1), Size(Texture2D.FromImageBytes(many, out bool manyDecoded)));
        Assert.False(manyDecoded);
        Assert.Equal((4096, 4096), Size(Texture2D.FromImageBytes(few, out bool fewDecoded)));
        Assert.True(fewDecoded);
    }

    private static (int, int) Size(Texture2D texture) => (texture.Width, texture.Height);
}

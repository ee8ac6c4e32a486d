/*
 * Checks that a texture's IsOpaque follows its pixels through decoding, painting and reloading,
 * and that a decoded picture's pixels stay off the managed heap. Each opacity case has a name that
 * the theory turns into a texture through the helpers at the end of the class. Edits made with
 * SetPixel are followed by Apply before opacity is read again. Some helpers read IsOpaque before
 * they change the texture, so an answer remembered from the earlier pixels would be caught.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using StbImageWriteSharp;

namespace Engine.Tests.Rendering;

/// <summary>The fact a texture keeps of whether all its pixels are opaque, and the pixel store a decoded picture lives in.</summary>
public sealed class TextureOpacityTests
{
    /// <summary>
    /// Each name here must match an arm of the switch in the theory below. A name without its own
    /// arm falls to the last one and silently tests the loaded-over texture instead.
    /// </summary>
    public static TheoryData<string, bool> Textures => new()
    {
        { "RGB picture", true },
        { "RGBA picture, all opaque", true },
        { "RGBA picture, one pixel in the middle at 254", false },
        { "RGBA picture, the last pixel at 254", false },
        { "solid white", true },
        { "solid half-transparent", false },
        { "new texture", false },
        { "new texture painted opaque and applied", true },
        { "RGB picture with a pixel cleared and applied", false },
        { "RGB picture loaded over a transparent texture", true },
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void Opacity_follows_the_pixels_of_each_applied_version(string what, bool opaque)
    {
        Texture2D texture = what switch
        {
            "RGB picture" => Decode(Rgb(301, 7)),
            "RGBA picture, all opaque" => Decode(PngWriter.Encode(301, 7, Rgba(301, 7))),
            "RGBA picture, one pixel in the middle at 254" => Decode(PngWriter.Encode(301, 7, Rgba(301, 7, at: 1000))),
            // 21 pixels: the last lies past the whole vectors the scan reads.
            "RGBA picture, the last pixel at 254" => Decode(PngWriter.Encode(7, 3, Rgba(7, 3, at: 20))),
            "solid white" => Texture2D.Solid(Color.White),
            "solid half-transparent" => Texture2D.Solid(new Color(1f, 1f, 1f, 0.5f)),
            "new texture" => new Texture2D(300, 300),
            "new texture painted opaque and applied" => Painted(new Texture2D(3, 3), Color.Red),
            "RGB picture with a pixel cleared and applied" => Cleared(Decode(Rgb(301, 7))),
            _ => Loaded(new Texture2D(2, 2), Rgb(301, 7)),
        };
        Assert.Equal(opaque, texture.IsOpaque);
    }

    [Fact]
    public void A_large_picture_decodes_into_native_memory_without_its_size_on_the_managed_heap()
    {
        // 400 x 300 at four bytes is 480,000 pixel bytes, so the limit of a sixteenth allows
        // 30,000 managed bytes.
        const int width = 400, height = 300;
        var rgba = Rgba(width, height);
        // Noise in the first half barely compresses, which keeps the file large. A flat picture
        // could shrink so far that a quarter of its length would leave no room for ordinary small
        // allocations.
        new Random(3).NextBytes(rgba.AsSpan(0, rgba.Length / 2));
        var png = PngWriter.Encode(width, height, rgba);
        Decode(png); // the first decode fills the buffer pool the decoder reads through

        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it, but the decode has to run on this thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = Texture2D.FromImageBytes(png, out bool decoded);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(decoded);
        Assert.True(allocated < png.Length / 4 && allocated < rgba.Length / 16,
            $"decoding a {png.Length}-byte file of {rgba.Length} pixel bytes allocated {allocated} managed bytes");
        Assert.Equal(rgba, texture.Pixels.ToArray());

        // Loading another picture into it replaces the store; a failed load leaves 1 x 1 white.
        Assert.True(texture.LoadImage(Rgb(301, 7)));
        Assert.Equal((301, 7), (texture.Width, texture.Height));
        // The bytes 0, 51 and 102 written by Rgb are 0, 0.2 and 0.4 once divided by 255.
        Assert.Equal(new Color(0f, 0.2f, 0.4f), texture.GetPixel(300, 0));
        Assert.False(texture.LoadImage("not a picture"u8));
        Assert.Equal(Color.White, texture.GetPixel(0, 0));
    }

    private static Texture2D Decode(byte[] file)
    {
        var texture = Texture2D.FromImageBytes(file, out bool decoded);
        // Without this check a failed decode's 1 x 1 texture could pass for the picture and
        // satisfy an opacity case by chance.
        Assert.True(decoded);
        return texture;
    }

    /// <summary>Opaque RGBA pixels of one colour, with the pixel <paramref name="at"/> (if any) at alpha 254.</summary>
    private static byte[] Rgba(int width, int height, int at = -1)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)10, (byte)20, (byte)30, (byte)255);
        // Alpha is the fourth byte of a pixel: pixel 1000 has it at byte 4003, and pixel 20 of a 7
        // x 3 picture at byte 83, the last of 84. A negative index leaves the picture opaque.
        if (at >= 0)
            rgba[at * 4 + 3] = 254;
        return rgba;
    }

    /// <summary>A PNG with no alpha channel, one colour throughout.</summary>
    private static byte[] Rgb(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3)
            (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)0, (byte)51, (byte)102);
        using var file = new MemoryStream();
        // Three components a pixel give a file without alpha, so its opacity has to come from the
        // format and not from stored alpha values.
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, file);
        return file.ToArray();
    }

    private static Texture2D Painted(Texture2D texture, Color color)
    {
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, color);
        }
        // Opacity is expected to follow applied versions, so the painted pixels count only after
        // this call.
        texture.Apply();
        return texture;
    }

    private static Texture2D Cleared(Texture2D texture)
    {
        // Reading the fact first gives the texture a chance to remember true, which the later
        // Apply must then undo. The cleared pixel is the exact centre of the 301 x 7 picture.
        Assert.True(texture.IsOpaque);
        texture.SetPixel(150, 3, new Color(0f, 0f, 0f, 0f));
        texture.Apply();
        return texture;
    }

    private static Texture2D Loaded(Texture2D texture, byte[] file)
    {
        // The new 2 x 2 texture is transparent. Reading that first shows that LoadImage replaces
        // the old answer along with the pixels.
        Assert.False(texture.IsOpaque);
        Assert.True(texture.LoadImage(file));
        return texture;
    }
}

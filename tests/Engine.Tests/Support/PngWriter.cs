using Engine.Rendering;

namespace Engine.Tests.Support;

/// <summary>Test pictures as PNG files, through the engine's own encoder.</summary>
public static class PngWriter
{
    /// <summary>Encodes RGBA pixels given row by row from the top.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba) => PngEncoder.Encode(width, height, rgba);

    /// <summary>A PNG whose header claims a size while its pixel data is a few bytes of nothing.</summary>
    public static byte[] HeaderOnly(int width, int height) => PngEncoder.Assemble(width, height, new byte[] { 0x78, 0x9C, 0x03, 0x00 });
}

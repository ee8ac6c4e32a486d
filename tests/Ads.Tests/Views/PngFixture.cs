using Engine.Rendering;

namespace Ads.Tests.Views;

/// <summary>Test pictures as PNG files (8-bit RGBA): a grid of cells, each of its own colour.</summary>
public static class PngFixture
{
    /// <summary>A picture whose cells of <paramref name="cellWidth"/> x <paramref name="cellHeight"/> are numbered colours.</summary>
    public static byte[] Grid(int width, int height, int cellWidth, int cellHeight)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int cell = (cellHeight == 0 ? 0 : y / cellHeight) * 16 + (cellWidth == 0 ? 0 : x / cellWidth);
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(cell * 40);
                rgba[i + 1] = (byte)(255 - cell * 20);
                rgba[i + 2] = 128;
                rgba[i + 3] = 255;
            }
        }
        return Encode(width, height, rgba);
    }

    public static byte[] Encode(int width, int height, byte[] rgba) => PngEncoder.Encode(width, height, rgba);
}

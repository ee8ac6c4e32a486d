using Engine.Rendering;

namespace Benchmarks.Ads;

/// <summary>Plain grey PNG files of a given size, for the views' pictures and frame sheets.</summary>
public static class SheetPicture
{
    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)128);
        return PngEncoder.Encode(width, height, rgba);
    }
}

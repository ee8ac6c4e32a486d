using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>Whether RGBA pixels are all fully opaque, read a vector of pixels at a time.</summary>
internal static class PixelOpacity
{
    public static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is each pixel's fourth byte: the top byte of the word on a little-endian machine.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF00_0000u : 0x0000_00FFu;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
            {
                if (!Vector.EqualsAll(new Vector<uint>(pixels.Slice(i)) & mask, mask))
                    return false;
            }
        }
        for (; i < pixels.Length; i++)
        {
            if ((pixels[i] & alpha) != alpha)
                return false;
        }
        return true;
    }
}

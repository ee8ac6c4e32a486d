/*
 * Compares screenshot pixels with expected colours, so that tests can assert a single pixel or
 * count the matching ones in a rectangle. Both go through the same match, so one tolerance governs
 * them.
 */
using Engine.Core;
using Engine.Rendering;

namespace EndToEnd.Support;

/// <summary>Colour checks on screenshots, with the small tolerance that GPU rounding needs.</summary>
public static class Pixels
{
    /// <summary>
    /// In byte steps per channel: an expected 255 accepts 252 to 255. FirstLaunchTests also derives
    /// its lit-pixel threshold from this.
    /// </summary>
    public const int Tolerance = 3;

    public static bool Matches(Texture2D shot, int x, int y, Color expected)
    {
        // Alpha is dropped on both sides, so only red, green and blue decide.
        var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
        var (er, eg, eb, _) = expected.ToBytes();
        return Math.Abs(r - er) <= Tolerance && Math.Abs(g - eg) <= Tolerance && Math.Abs(b - eb) <= Tolerance;
    }

    /// <summary>Asserts a pixel's colour (x, y from the bottom-left), naming what it should show.</summary>
    public static void AssertColor(Texture2D shot, int x, int y, Color expected, string what)
    {
        Assert.True(Matches(shot, x, y, expected),
            $"{what}: pixel ({x}, {y}) is {Describe(shot.GetPixel(x, y))}, expected {Describe(expected)}.");
    }

    public static int Count(Texture2D shot, Rect area, Color color)
    {
        int n = 0;
        // Both edges are truncated and the far one is excluded: X from 10.6 to 13.2 checks columns
        // 10 to 12. The area is not clamped to the shot.
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
        {
            for (int x = (int)area.X; x < (int)area.XMax; x++)
            {
                if (Matches(shot, x, y, color))
                    n++;
            }
        }
        return n;
    }

    public static Texture2D LoadPng(string path)
    {
        var texture = Texture2D.FromImageBytes(File.ReadAllBytes(path), out bool decoded);
        Assert.True(decoded, $"The screenshot {path} is not a readable PNG.");
        return texture;
    }

    private static string Describe(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"({r}, {g}, {b}, {a})";
    }
}

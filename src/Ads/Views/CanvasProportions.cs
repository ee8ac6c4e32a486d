namespace Ads.Views;

/// <summary>
/// The sizing the house-ad canvases share: a reference rectangle with the screen's proportions
/// and the reference width on its short side, and the pixel scale factor that keeps the ad's
/// picture at most half an inch tall and at most as wide as the screen's short side.
/// </summary>
internal static class CanvasProportions
{
    /// <summary>
    /// Fits the reference rectangle to a screen of the given pixels: <paramref name="width"/> keeps
    /// its value (up to float error), <paramref name="height"/> gets the screen's proportions,
    /// <paramref name="screenMax"/> the canvas's long side in units and <paramref name="screenMin"/>
    /// the screen's short side in pixels. A screen with no area (a minimised window) has no
    /// proportions: false, and nothing changes.
    /// </summary>
    public static bool Fit(int screenWidth, int screenHeight, ref float width, ref float height, ref int screenMax, ref int screenMin)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return false;
        float L = Math.Max(screenWidth, screenHeight), S = Math.Min(screenWidth, screenHeight);
        float h = width * L / S;
        screenMax = (int)(L / S * h);
        screenMin = (int)S;
        width = h * S / L;
        height = h;
        return true;
    }

    /// <summary>Canvas pixels per unit for a picture of <paramref name="adWidth"/> x <paramref name="adHeight"/>; both must be positive.</summary>
    public static float PixelScaleFactor(float dpi, int adWidth, int adHeight, int screenMin) =>
        Math.Min(dpi * 0.5f * ((float)adWidth / adHeight) / adWidth, (float)screenMin / adWidth);

    /// <summary>Integer division where a zero divisor gives 0, as the frame-sheet arithmetic takes it.</summary>
    public static int Divide(int a, int b) => b == 0 ? 0 : a / b;
}

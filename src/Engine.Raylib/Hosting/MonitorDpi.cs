namespace Engine.Raylib.Hosting;

/// <summary>Dots per inch from a monitor's size in pixels and millimetres.</summary>
internal static class MonitorDpi
{
    public const float Fallback = 96f;

    /// <summary>
    /// The density the monitor reports, or 96 when it reports nothing usable (virtual displays
    /// and some drivers give zero or made-up sizes).
    /// </summary>
    public static float Estimate(int widthPixels, int widthMillimetres)
    {
        if (widthPixels <= 0 || widthMillimetres <= 0)
            return Fallback;
        float dpi = widthPixels * 25.4f / widthMillimetres;
        return dpi is >= 50f and <= 800f ? dpi : Fallback;
    }
}

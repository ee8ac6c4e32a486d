using Ads.Networks.DesktopSdks.AdMob;

namespace Game.AdPolicy;

/// <summary>The strip at the bottom of the screen that a banner of any source can take, so the game keeps its own things out of it.</summary>
public static class BannerArea
{
    /// <summary>
    /// Pixels from the bottom edge: the networks' test banners are 50 pixels tall; a house banner
    /// with its close icon is at most half an inch tall (for pictures at least 100 pixels high, as
    /// the catalogue's banners are).
    /// </summary>
    public static float HeightPixels(float dpi) => MathF.Max(DesktopAdSize.Banner.Height, dpi * 0.5f);
}

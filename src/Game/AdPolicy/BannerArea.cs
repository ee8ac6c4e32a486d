using Ads.Mediation;

namespace Game.AdPolicy;

/// <summary>The strip at the bottom of the screen that a banner of any source can take, so the game keeps its own things out of it.</summary>
public static class BannerArea
{
    /// <summary>Pixels from the bottom edge: the tallest banner the ad system shows on this screen.</summary>
    public static float HeightPixels(float dpi) => TarvikAds.BannerHeightPixels(dpi);
}

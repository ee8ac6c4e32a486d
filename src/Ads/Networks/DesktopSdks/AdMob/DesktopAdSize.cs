namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>A banner size in canvas units.</summary>
internal readonly record struct DesktopAdSize(float Width, float Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static DesktopAdSize Banner { get; } = new(320f, 50f);
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.AdPolicy;

namespace Game.Options;

/// <summary>
/// Fits the camera to screens narrower than 9:16 (in either orientation): they show the designed
/// width and more height. Wider screens keep the designed size and show more width. The fit
/// follows the screen: a window can change its size at any time, so it is made again whenever the
/// size or density changes. Where banners may show, the field from <see cref="clearFromY"/> up
/// is also kept above the strip at the bottom that a banner can take.
/// </summary>
public sealed class ScreenScale : Component
{
    public float defaultAspect = 0.5625f;
    public float defaultSize = 8f;

    /// <summary>Keep the field above the bottom strip of banners (set where the ad policy runs).</summary>
    public bool keepClearOfBanners;

    /// <summary>The lowest world height (below the camera's first position) that a banner must not cover.</summary>
    public float clearFromY = -8f;

    private Camera? camera;
    private Vector3 designPosition;
    private int fittedWidth = -1;
    private int fittedHeight = -1;
    private float fittedDpi;
    private bool fittedClear;

    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        if (camera is null)
            return;
        defaultSize = camera.OrthographicSize;
        designPosition = Transform.Position;
        Fit();
    }

    protected override void Update()
    {
        var screen = Context.Screen;
        if (camera is not null && (screen.Width != fittedWidth || screen.Height != fittedHeight || screen.Dpi != fittedDpi || keepClearOfBanners != fittedClear))
            Fit();
    }

    private void Fit()
    {
        var screen = Context.Screen;
        (fittedWidth, fittedHeight, fittedDpi, fittedClear) = (screen.Width, screen.Height, screen.Dpi, keepClearOfBanners);
        if (screen.Width <= 0 || screen.Height <= 0)
            return; // a minimised window has no shape to fit
        float aspect = (float)Math.Min(screen.Width, screen.Height) / Math.Max(screen.Width, screen.Height);
        float size = aspect < defaultAspect ? defaultSize * (defaultAspect / aspect) : defaultSize;
        var position = designPosition;
        if (keepClearOfBanners)
            (size, position) = ClearOfBanners(size, screen);
        camera!.OrthographicSize = size;
        Transform.Position = position;
    }

    /// <summary>
    /// The size and position that show the field from <see cref="clearFromY"/> to its top edge
    /// above the banners' strip: the camera moves down and shows more (the field gets smaller)
    /// only as far as the strip would otherwise cover that part.
    /// </summary>
    private (float Size, Vector3 Position) ClearOfBanners(float size, ScreenInfo screen)
    {
        // On a window too short for both, the field keeps at least half of it.
        float strip = MathF.Min(BannerArea.HeightPixels(screen.Dpi), screen.Height / 2f);
        float unitsPerPixel = 2f * size / screen.Height;
        float clearPixel = screen.Height / 2f + clearFromY / unitsPerPixel;
        if (clearPixel >= strip)
            return (size, designPosition);
        unitsPerPixel = MathF.Max(unitsPerPixel, (defaultSize - clearFromY) / (screen.Height - strip));
        float y = designPosition.Y + clearFromY + (screen.Height / 2f - strip) * unitsPerPixel;
        return (screen.Height * unitsPerPixel / 2f, designPosition with { Y = y });
    }
}

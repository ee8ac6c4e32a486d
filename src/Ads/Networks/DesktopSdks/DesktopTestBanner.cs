using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Ads.Networks.DesktopSdks;

/// <summary>
/// A test banner drawn by a desktop SDK: a strip across the screen edge in the background colour
/// with a labelled banner (320 x 50 for the standard size) in its middle. A tap on the banner runs the SDK's click path.
/// </summary>
internal sealed class DesktopTestBanner
{
    public static readonly Color Face = new(0.96f, 0.78f, 0.18f);
    public static readonly Color Ink = new(0.1f, 0.1f, 0.1f);

    private readonly GameObject strip;
    private readonly RawImage stripImage;

    internal DesktopTestBanner(GameObject canvas, string label, string adUnitId, Vector2 size, bool atTop, Color background, Action onTap)
    {
        float edge = atTop ? 1f : 0f;
        var stripRect = UiFactory.CreateElement("Test banner " + adUnitId, canvas, new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0f, size.Y));
        stripRect.AnchorMin = new Vector2(0f, edge);
        stripRect.AnchorMax = new Vector2(1f, edge);
        stripRect.Pivot = new Vector2(0.5f, edge);
        strip = stripRect.GameObject;
        stripImage = strip.AddComponent<RawImage>();
        stripImage.Texture = Texture2D.Solid(Color.White);
        stripImage.Color = background;
        stripImage.RaycastTarget = false;

        var banner = UiFactory.CreateElement("Banner", strip, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var face = banner.GameObject.AddComponent<RawImage>();
        face.Texture = Texture2D.Solid(Color.White);
        face.Color = Face;
        Banner = banner.GameObject.AddComponent<Button>();
        Banner.AddListener(onTap);
        DesktopAdTexts.Add(banner.GameObject, "Label", label, 22f, Ink, new Vector2(0f, 8f));
        DesktopAdTexts.Add(banner.GameObject, "Ad unit", adUnitId, 12f, Ink, new Vector2(0f, -14f));
        Visible = false;
    }

    /// <summary>The tappable banner itself.</summary>
    public Button Banner { get; }

    /// <summary>The colour of the strip behind the banner.</summary>
    public Color Background
    {
        get => stripImage.Color;
        set => stripImage.Color = value;
    }

    public bool Visible
    {
        get => strip.ActiveSelf && !strip.IsDestroyed;
        set => strip.SetActive(value);
    }

    public bool IsDestroyed => strip.IsDestroyed || strip.IsDestroyPending;

    public void Destroy() => strip.Scene.Destroy(strip);
}

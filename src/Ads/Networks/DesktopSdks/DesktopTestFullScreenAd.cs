using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Ads.Networks.DesktopSdks;

/// <summary>
/// A full-screen test ad drawn by a desktop SDK: the whole screen in one colour with the ad's title,
/// its ad unit and a line of detail, and a close button in the top-right corner. A tap on the ad
/// itself runs the SDK's click path; the close button closes it.
/// </summary>
internal sealed class DesktopTestFullScreenAd
{
    public static readonly Color Backdrop = new(0.12f, 0.16f, 0.42f);
    public static readonly Color CloseFace = new(0.92f, 0.92f, 0.92f);
    public static readonly Color CloseInk = new(0.1f, 0.1f, 0.1f);

    /// <summary>The close button's size, and its gap to the top-right corner.</summary>
    public static readonly Vector2 CloseSize = new(140f, 64f);
    public const float CloseMargin = 20f;

    private readonly GameObject root;

    internal DesktopTestFullScreenAd(GameObject canvas, string title, string adUnitId, string detail, Action onTap, Action onClose)
    {
        var rect = UiFactory.CreateElement("Test ad " + adUnitId, canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.StretchToParent();
        root = rect.GameObject;
        var image = root.AddComponent<RawImage>();
        image.Texture = Texture2D.Solid(Color.White);
        image.Color = Backdrop;
        Body = root.AddComponent<Button>();
        Body.AddListener(onTap);
        DesktopAdTexts.Add(root, "Title", title, 34f, Color.White, new Vector2(0f, 60f));
        DesktopAdTexts.Add(root, "Ad unit", adUnitId, 16f, Color.White, new Vector2(0f, 10f));
        DesktopAdTexts.Add(root, "Detail", detail, 20f, Color.White, new Vector2(0f, -40f));

        var close = UiFactory.CreateElement("Close", root, Vector2.One, new Vector2(-CloseMargin, -CloseMargin), CloseSize);
        close.Pivot = Vector2.One;
        var face = close.GameObject.AddComponent<RawImage>();
        face.Texture = Texture2D.Solid(Color.White);
        face.Color = CloseFace;
        Close = close.GameObject.AddComponent<Button>();
        Close.AddListener(onClose);
        DesktopAdTexts.Add(close.GameObject, "Label", "Close", 26f, CloseInk, Vector2.Zero);
    }

    /// <summary>The ad itself, for the click path.</summary>
    public Button Body { get; }

    public Button Close { get; }

    public void Remove() => root.Scene.Destroy(root);
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Hud;

/// <summary>Keeps a UI element on a point of the world, so that a text can stand beside a sprite on any screen.</summary>
public sealed class WorldAnchor : Component
{
    public Vector3 world;

    private RectTransform? rect;
    private Canvas? canvas;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        canvas = rect?.FindCanvas();
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var camera = Camera.Main(Scene);
        if (rect is null || canvas is null || camera is null)
            return;
        var pixel = camera.WorldToScreenPoint(world);
        rect.Anchor = Vector2.Zero;
        rect.AnchoredPosition = pixel / canvas.ScaleFactor;
    }
}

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

    /// <summary>Sets the point and places the element at once, so that even a frame drawn before the first start shows it there.</summary>
    public WorldAnchor At(Vector3 point)
    {
        world = point;
        Place();
        return this;
    }

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        rect ??= GetComponent<RectTransform>();
        canvas ??= rect?.FindCanvas();
        var camera = Camera.Main(Scene);
        if (rect is null || canvas is null || camera is null)
            return;
        var pixel = camera.WorldToScreenPoint(world);
        rect.Anchor = Vector2.Zero;
        rect.AnchoredPosition = pixel / canvas.ScaleFactor;
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.FirstFrames;

/// <summary>
/// What one frame puts on screen, read from the scene as the desktop renderer reads it: every sprite
/// and every canvas text or image that is active, enabled and not fully transparent, with where it is
/// and how opaque. Each is known by its drawing component, so two frames can be compared element by element.
/// </summary>
public sealed class DrawnFrame
{
    private readonly Dictionary<Component, Drawn> elements = new(ReferenceEqualityComparer.Instance);

    private DrawnFrame(int number) => Number = number;

    public int Number { get; }

    public IReadOnlyDictionary<Component, Drawn> Elements => elements;

    public static DrawnFrame Of(Scene scene, int number)
    {
        var frame = new DrawnFrame(number);
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is SpriteRenderer { Sprite: not null } sprite && sprite.IsActiveAndEnabled && sprite.Color.A > 0f)
            {
                var p = sprite.Transform.Position;
                frame.elements[sprite] = new Drawn(Describe(sprite), new Vector2(p.X, p.Y), sprite.Color.A, InWorld: true);
            }
        }
        var ui = new List<UiElement>();
        UiLayout.Collect(scene, ui, new List<Canvas>());
        foreach (var element in ui)
        {
            if (element.ClipRect.IsEmpty || element.ScreenRect.IsEmpty)
                continue;
            float tint = element.Object.GetComponent<Button>() is { IsActiveAndEnabled: true } button ? button.Tint.A : 1f;
            foreach (var component in element.Object.Components)
            {
                if (component is Graphic { IsActiveAndEnabled: true } graphic && graphic.Color.A * tint > 0f && graphic is not Text { Value.Length: 0 })
                {
                    var r = element.ScreenRect;
                    frame.elements[graphic] = new Drawn(Describe(graphic), new Vector2(r.X, r.Y), graphic.Color.A * tint, InWorld: false);
                }
            }
        }
        return frame;
    }

    private static string Describe(Component c)
    {
        var path = c.GameObject.Name;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            path = t.GameObject.Name + "/" + path;
        return c is Text text ? $"{path} \"{text.Value}\"" : path;
    }

    /// <summary>One drawn element: a sprite's world position or a canvas element's screen corner, and its opacity.</summary>
    public readonly record struct Drawn(string Name, Vector2 Position, float Alpha, bool InWorld);
}

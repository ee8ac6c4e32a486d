using Engine.Core;

namespace Engine.UI;

/// <summary>Something drawn on a canvas in its element's rectangle. A raycast target also catches taps.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps on this graphic stop here (and reach the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();
}

using Engine.Core;

namespace Engine.UI;

/// <summary>Something drawn on a canvas in its element's rectangle. A raycast target also catches taps.</summary>
public abstract class Graphic : Component
{
    /// <summary>The tint the graphic is drawn with; white draws it as it is.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps on this graphic stop here (and reach the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle, or null when the object has none.</summary>
    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();
}

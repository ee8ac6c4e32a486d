using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a texture, or the part of it given by <see cref="UvRect"/>, stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture drawn; nothing is drawn while it is null.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size from the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Sizes the element to the shown part of the texture, in pixels (canvas units).</summary>
    public void SetNativeSize()
    {
        var rt = RectTransform;
        if (Texture is null || rt is null)
            return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }
}

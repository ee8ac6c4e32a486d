using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shorthands for building canvases and elements in code.</summary>
public static class UiFactory
{
    /// <summary>A root canvas object with a rectangle and a constant-pixel-size scaler.</summary>
    public static GameObject CreateCanvas(Scene scene, string name, int sortingOrder = 0, float scaleFactor = 1f, GameObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>().ScaleFactor = scaleFactor;
        return obj;
    }

    /// <summary>A child element anchored at one point of its parent, with its pivot at its centre.</summary>
    public static RectTransform CreateElement(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A text element.</summary>
    public static Text CreateText(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = CreateElement(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>An image element showing a texture tinted by a colour.</summary>
    public static RawImage CreateImage(GameObject parent, string name, Texture2D texture, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = CreateElement(name, parent, anchor, position, size).GameObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.Color = color;
        return image;
    }
}

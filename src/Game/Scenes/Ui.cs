using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Scenes;

/// <summary>Shorthands for the game's canvases, texts, panels and buttons.</summary>
public static class Ui
{
    /// <summary>Makes an object a screen canvas laid out for 540 x 960 and fitted to the real screen.</summary>
    public static void MakeCanvas(GameObject obj, int sortingOrder)
    {
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasFit>();
    }

    /// <summary>A framed button with a label; <paramref name="onTap"/> runs when it is tapped.</summary>
    public static GameObject Button(GameObject parent, string name, string label, Texture2D texture, Vector2 anchor, Vector2 position, Vector2 size, Action onTap)
    {
        var frame = UiFactory.CreateImage(parent, name, texture, new Color(0.35f, 1f, 0.35f, 1f), anchor, position, size);
        UiFactory.CreateImage(frame.GameObject, "Face", texture, new Color(0.05f, 0.12f, 0.05f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(6f, 6f)).RaycastTarget = false;
        UiFactory.CreateText(frame.GameObject, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, size.Y * 0.5f);
        frame.GameObject.AddComponent<Button>().AddListener(onTap);
        return frame.GameObject;
    }

    /// <summary>A world sprite as a child object at a local position.</summary>
    public static SpriteRenderer Sprite(GameObject parent, string name, Sprite sprite, Vector3 localPosition, int sortingOrder, string? tag = null)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        if (tag is not null)
            obj.Tag = tag;
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }
}

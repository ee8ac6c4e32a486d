using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace EndToEnd.Support;

/// <summary>Small building blocks for the scenes the window tests draw.</summary>
public static class TestScenes
{
    /// <summary>A camera at the origin showing 4.8 units above and below: 100 pixels per unit in a 960-pixel-high window.</summary>
    public static Camera AddCamera(Scene scene, Color background)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>A sprite of a solid colour, one world unit square.</summary>
    public static SpriteRenderer AddSquare(Scene scene, string name, Color color, Vector2 position, int sortingOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Texture2D.Solid(color), pixelsPerUnit: 1f);
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    /// <summary>A raw image element of a colour (white texture tinted), centred at a canvas point.</summary>
    public static RawImage AddImage(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Texture2D? texture = null)
    {
        var rt = UiFactory.CreateElement(name, parent, anchor, position, size);
        var image = rt.GameObject.AddComponent<RawImage>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    /// <summary>A 2 x 2 texture: bottom-left red, bottom-right blue, top-left green, top-right white.</summary>
    public static Texture2D Quadrants()
    {
        var t = new Texture2D(2, 2) { Name = "Quadrants" };
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Blue);
        t.SetPixel(0, 1, Color.Green);
        t.SetPixel(1, 1, Color.White);
        t.Apply();
        return t;
    }

    /// <summary>A title no other window has, of letters and digits so xdotool can search for it.</summary>
    public static string UniqueTitle() => "InvadersTest" + Guid.NewGuid().ToString("N");
}

using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Support;

/// <summary>A headless host on a 1000 x 1000 pixel screen with helpers for building canvases and buttons.</summary>
public sealed class UiScene
{
    public UiScene(bool withEventSystem = true)
    {
        Host = Hosts.WithScene();
        Host.SetScreen(1000, 1000);
        if (withEventSystem)
            EventSystem = Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public EventSystem? EventSystem { get; }

    /// <summary>How often each button was tapped, by object name.</summary>
    public Dictionary<string, int> Taps { get; } = new();

    public GameObject Canvas(string name, int sortingOrder = 0) => UiFactory.CreateCanvas(Scene, name, sortingOrder);

    /// <summary>A button with an image, its lower-left corner at (x, y) in canvas units.</summary>
    public Button Button(string name, GameObject parent, float x, float y, float width, float height)
    {
        var rt = Element(name, parent, x, y, width, height);
        rt.GameObject.AddComponent<RawImage>();
        var button = rt.GameObject.AddComponent<Button>();
        Taps[name] = 0;
        button.AddListener(() => Taps[name]++);
        return button;
    }

    /// <summary>A bare element anchored at its parent's lower-left corner, pivot at its own.</summary>
    public RectTransform Element(string name, GameObject parent, float x, float y, float width, float height)
    {
        var rt = UiFactory.CreateElement(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        rt.Pivot = Vector2.Zero;
        return rt;
    }

    /// <summary>Taps and returns the names of the buttons that acted.</summary>
    public string[] Tap(float x, float y)
    {
        var before = new Dictionary<string, int>(Taps);
        Host.Tap(x, y);
        return Taps.Where(t => t.Value != before[t.Key]).Select(t => t.Key).ToArray();
    }
}

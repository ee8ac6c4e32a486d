using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Xunit.Abstractions;

namespace EndToEnd.Support;

/// <summary>Screenshots of a running game kept as artefacts, and where world things fall in them.</summary>
public static class Screenshots
{
    /// <summary>Draws the current state, saves it under <paramref name="name"/> among the artefacts and reads it back.</summary>
    public static Texture2D Save(DesktopHost host, string name, ITestOutputHelper output)
    {
        var path = Artifacts.PathFor(name);
        host.TakeScreenshot(path);
        output.WriteLine("screenshot " + path);
        return Pixels.LoadPng(path);
    }

    /// <summary>The screen rectangle (pixels from the bottom-left) that a world rectangle covers.</summary>
    public static Rect OnScreen(Camera camera, Rect world)
    {
        var low = camera.WorldToScreenPoint(new System.Numerics.Vector3(world.X, world.Y, 0f));
        var high = camera.WorldToScreenPoint(new System.Numerics.Vector3(world.XMax, world.YMax, 0f));
        return new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }
}

using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below
/// its position, and as much to the sides as the screen's aspect allows.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The camera with the lowest depth is the main camera.</summary>
    public int Depth { get; set; }

    public float Aspect => Context.Screen.Height == 0 ? 1f : (float)Context.Screen.Width / Context.Screen.Height;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => Context.Screen.Height == 0 ? 0f : 2f * OrthographicSize / Context.Screen.Height;

    /// <summary>Maps a pixel position (from the bottom-left) to the world; z is the camera's.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 pixel)
    {
        var screen = Context.Screen;
        var p = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3(p.X + (pixel.X - screen.Width / 2f) * upp, p.Y + (pixel.Y - screen.Height / 2f) * upp, p.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var screen = Context.Screen;
        var p = Transform.Position;
        float upp = UnitsPerPixel;
        if (upp == 0f)
            return Vector2.Zero;
        return new Vector2((world.X - p.X) / upp + screen.Width / 2f, (world.Y - p.Y) / upp + screen.Height / 2f);
    }

    /// <summary>The main camera of a scene: the enabled camera with the lowest depth, or null.</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? best = null;
        foreach (var c in scene.Cameras)
        {
            if (c is Camera camera && camera.IsActiveAndEnabled && (best is null || camera.Depth < best.Depth))
                best = camera;
        }
        return best;
    }

    protected override void OnEnable() => Scene.Cameras.Add(this);

    protected override void OnDisable() => Scene.Cameras.Remove(this);
}

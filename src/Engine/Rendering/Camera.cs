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

    /// <summary>The colour the screen is cleared to before the scene is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The camera with the lowest depth is the main camera.</summary>
    public int Depth { get; set; }

    /// <summary>The screen's width over its height.</summary>
    public float Aspect => Context.Screen.Height == 0 ? 1f : (float)Context.Screen.Width / Context.Screen.Height;

    /// <summary>Half the width of the view in world units.</summary>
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

    /// <summary>Maps a world point to a pixel position from the bottom-left; z is ignored.</summary>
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

    /// <summary>Makes the camera one the scene can draw with.</summary>
    protected override void OnEnable() => Scene.Cameras.Add(this);

    /// <summary>Takes the camera out of the scene's drawing.</summary>
    protected override void OnDisable() => Scene.Cameras.Remove(this);
}

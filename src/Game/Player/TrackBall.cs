using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Game.Player;

/// <summary>
/// Moves the player ship sideways with a finger dragged anywhere on the screen, one to one in
/// world units from wherever the finger went down. Its clock counts twentieths of a second.
/// </summary>
public sealed class TrackBall : Component
{
    /// <summary>Clock units (twentieths of a second) a new touch waits before a drag counts: 37.5 ms.</summary>
    public const float TouchDelay = 0.75f;

    public float width;
    public float height = 19.2f;
    public float maxX;
    public float minX;
    public float GameTime;
    public float check;
    public bool start;
    public Vector2 currentPosition;
    public Vector2 currentTouch;

    protected override void Awake() => width = MappingWidth();

    protected override void Update()
    {
        width = MappingWidth();
        GameTime += 20f * Time.DeltaTime;
        if (Input.TouchCount < 1)
            return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            start = true;
            check = GameTime + TouchDelay;
        }
        if (touch.Phase != TouchPhase.Moved || !(GameTime > check))
            return;
        if (start)
        {
            TakeAnchor(touch.Position);
            return;
        }
        float mx = ToWorld(touch.Position).X;
        float target = currentPosition.X + (mx - currentTouch.X);
        if (target > maxX)
        {
            target = maxX;
            TakeAnchor(touch.Position, target);
        }
        else if (target < minX)
        {
            target = minX;
            TakeAnchor(touch.Position, target);
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(target, p.Y, 0f);
    }

    /// <summary>Maps a pixel position onto the rectangle 2·width by 2·height centred on the origin.</summary>
    public Vector2 ToWorld(Vector2 pixel)
    {
        var screen = Context.Screen;
        return new Vector2(width * (2f * pixel.X / screen.Width - 1f), height * (2f * pixel.Y / screen.Height - 1f));
    }

    private float MappingWidth()
    {
        var screen = Context.Screen;
        return screen.Width > screen.Height ? height * 1.7777778f : height * 0.5625f;
    }

    private void TakeAnchor(Vector2 pixel)
    {
        var p = Transform.Position;
        currentPosition = new Vector2(p.X, p.Y);
        currentTouch = ToWorld(pixel);
        start = false;
    }

    // At a limit the anchor takes the limit as the ship's place, so that a drag back moves the
    // ship back from the limit at once instead of from where it stood before the clamp.
    private void TakeAnchor(Vector2 pixel, float clampedX)
    {
        TakeAnchor(pixel);
        currentPosition.X = clampedX;
    }
}

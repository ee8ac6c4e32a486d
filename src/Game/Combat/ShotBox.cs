using System.Numerics;

namespace Game.Combat;

/// <summary>
/// The hit test of the game: a shot at s hits the box of width w and height h at p when
/// s.y + 0.03 > p.y, s.y &lt; p.y + h, s.x + 0.01 > p.x and s.x &lt; p.x + w. All four are strict,
/// so the box reaches 0.01 left of and 0.03 below the object's position (the shot's own size).
/// </summary>
public static class ShotBox
{
    public const float ShotWidth = 0.01f;
    public const float ShotHeight = 0.03f;

    public static bool Hits(Vector3 shot, Vector3 box, float width, float height) =>
        shot.Y + ShotHeight > box.Y && shot.Y < box.Y + height && shot.X + ShotWidth > box.X && shot.X < box.X + width;
}

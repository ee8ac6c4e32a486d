using Engine.Core;

namespace Game.Combat;

/// <summary>
/// The objects tagged "ship" as they stand at the start of this object's fixed step, with the box
/// around all of them, collected once for all the shield blocks under it. The blocks come after it
/// in every step and nothing moves an invader in between, so each block sees what a search of its
/// own would find, and a block outside the box needs no test at all.
/// </summary>
public sealed class ShipRoster : Component
{
    public readonly List<GameObject> Ships = new();

    public float MinX { get; private set; }
    public float MinY { get; private set; }
    public float MaxX { get; private set; }
    public float MaxY { get; private set; }

    protected override void FixedUpdate()
    {
        Scene.CollectAlive(Tags.Ship, Ships);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < Ships.Count; i++)
        {
            var p = Ships[i].Transform.Position;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        (MinX, MinY, MaxX, MaxY) = (minX, minY, maxX, maxY);
    }
}

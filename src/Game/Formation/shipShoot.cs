using System.Numerics;
using Engine.Core;

namespace Game.Formation;

/// <summary>
/// An invader's gun. Only the bottom invader of a column fires (one with another invader
/// directly below it never does), and each invader has at most one shot in flight.
/// </summary>
public sealed class shipShoot : Component
{
    public GameObject? Below;
    public Template shot = null!;
    public GameObject? live;

    // Reused by every search, so looking costs no allocation once it has grown.
    private readonly List<GameObject> ships = new();
    private Combat.shipHit? hit;

    protected override void Awake() => hit = GetComponent<Combat.shipHit>();

    /// <summary>
    /// Looks for the invader below on every fixed step while there is none: a count of ships that
    /// stays the same says nothing, since one can die on the step another appears.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Below.IsAlive())
            return;
        Below = null;
        var own = Transform.Position;
        ships.Clear();
        Scene.FindAllWithTag(Tags.Ship, ships);
        for (int i = 0; i < ships.Count; i++)
        {
            var other = ships[i].Transform.Position;
            // Only a candidate is asked whether it is on its way out, which the scene's list does not say.
            if (other.X == own.X && other.Y < own.Y && ships[i].IsAlive())
                Below = ships[i];
        }
    }

    /// <summary>Fires this invader's shot if it stands in column <paramref name="Num"/> with nothing below it.</summary>
    public bool shooter(int Num)
    {
        if (hit is null || hit.columNum != Num || live.IsAlive() || Below.IsAlive())
            return false;
        var p = Transform.Position;
        live = Instantiate(shot, new Vector3(p.X + 0.03f, p.Y - 0.03f, p.Z), Transform.Rotation);
        return true;
    }
}

using System.Numerics;
using Engine.Core;

namespace Game.Combat;

/// <summary>
/// Every shot in flight: moves straight up or down each fixed step and goes at the playfield's
/// top and bottom, or as soon as no object tagged "Player" exists.
/// </summary>
public sealed class shotScript : Component
{
    public const float StepLength = 0.02f;
    public const float Limit = 0.8f;

    public float direction = 1f;
    public int id;

    // Fixed-clock time of the step on which a hit used this shot up. The shot is removed at the
    // end of the frame; until the end of that step it can still be hit, afterwards it is gone.
    private float spentAt = float.NaN;

    /// <summary>Whether a hit test on this fixed step may still count this shot.</summary>
    public bool CanHit => !GameObject.IsDestroyPending || spentAt == Time.FixedTime;

    /// <summary>Removes the shot; other objects tested on the same fixed step still see it.</summary>
    public void Spend()
    {
        if (!GameObject.IsDestroyPending)
            spentAt = Time.FixedTime;
        Destroy(GameObject);
    }

    protected override void FixedUpdate()
    {
        if (GameObject.IsDestroyPending)
            return;
        var p = Transform.Position;
        p = new Vector3(p.X, p.Y + direction * StepLength, 0f);
        Transform.Position = p;
        if (p.Y > Limit || p.Y < -Limit || Scene.FindWithTag(Tags.Player) is null)
            Spend();
    }
}

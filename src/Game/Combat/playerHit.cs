using System.Numerics;
using Engine.Core;

namespace Game.Combat;

/// <summary>The player ship's hit test: an invader's shot in its box destroys the ship. The player's own shots pass.</summary>
public sealed class playerHit : Component
{
    public float size = 0.07f;
    public bool ignore;
    public List<GameObject> shots = new();
    public Template? Booom;

    protected override void Update()
    {
        shots.Clear();
        Scene.FindAllWithTag(Tags.Shot, shots);
        var p = Transform.Position;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            // A shot used up on this frame's fixed steps is already gone.
            if (shot.IsDestroyPending || !ShotBox.Hits(shot.Transform.Position, p, size, size))
                continue;
            if (shot.GetComponent<shotScript>() is not { id: 1 })
                continue;
            Destroy(shot);
            if (!ignore && Booom is not null)
                Instantiate(Booom, new Vector3(p.X, p.Y, p.Z + 0.01f), Transform.Rotation);
            Destroy(GameObject);
        }
    }
}

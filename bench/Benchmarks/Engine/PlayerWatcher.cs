using System.Numerics;
using Engine.Core;

namespace Benchmarks.Engine;

/// <summary>Finds the player by tag every frame and remembers how far away it is.</summary>
public sealed class PlayerWatcher : Component
{
    public float Distance { get; private set; }

    protected override void Update()
    {
        var player = Scene.FindWithTag("Player");
        if (player is not null)
            Distance = Vector3.Distance(player.Transform.Position, Transform.Position);
    }
}

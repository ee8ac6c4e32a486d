using System.Numerics;
using Engine.Core;

namespace Benchmarks.Engine;

/// <summary>Moves its object a little every frame and every fixed step.</summary>
public sealed class Drifter : Component
{
    private float direction = 1f;

    protected override void Update()
    {
        Transform.Translate(new Vector3(direction * Time.DeltaTime, 0f, 0f));
        if (MathF.Abs(Transform.Position.X) > 5f)
            direction = -direction;
    }

    protected override void FixedUpdate() => Transform.Translate(new Vector3(0f, 0.001f * Time.DeltaTime, 0f));
}

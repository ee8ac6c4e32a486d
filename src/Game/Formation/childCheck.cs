using Engine.Core;

namespace Game.Formation;

/// <summary>Removes its object once the object has no children left (the formation after its last invader).</summary>
public sealed class childCheck : Component
{
    protected override void Update()
    {
        if (Transform.ChildCount == 0)
            Destroy(GameObject);
    }
}

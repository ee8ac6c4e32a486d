using Engine.Core;

namespace Game.Options;

/// <summary>The options panel: both of its buttons close it.</summary>
public sealed class OptionsMenu : Component
{
    public void Back() => Destroy(GameObject);

    public void Resume() => Destroy(GameObject);
}

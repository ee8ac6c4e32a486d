using Engine.Core;

namespace Engine.UI;

/// <summary>While an active event system exists in the scene, taps reach the buttons and sliders of the canvases.</summary>
public sealed class EventSystem : Component
{
    protected override void OnEnable() => Scene.EventSystems.Add(this);

    protected override void OnDisable() => Scene.EventSystems.Remove(this);
}

using Engine.Core;

namespace Engine.UI;

/// <summary>While an active event system exists in the scene, taps reach the buttons and sliders of the canvases.</summary>
public sealed class EventSystem : Component
{
    /// <summary>Lets taps reach the scene's canvases.</summary>
    protected override void OnEnable() => Scene.EventSystems.Add(this);

    /// <summary>Stops taps reaching the scene's canvases, unless another event system is active.</summary>
    protected override void OnDisable() => Scene.EventSystems.Remove(this);
}

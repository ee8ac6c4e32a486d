namespace Engine.Core;

/// <summary>The life-cycle steps the scene calls on a component.</summary>
internal enum ComponentStep
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
}

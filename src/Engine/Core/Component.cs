using System.Collections;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the life-cycle steps you need:
/// <see cref="Awake"/> and <see cref="OnEnable"/> when the object becomes active,
/// <see cref="Start"/> once before the first update, <see cref="Update"/> every frame,
/// <see cref="FixedUpdate"/> every fixed step, <see cref="LateUpdate"/> after the frame's
/// routines, <see cref="OnDisable"/> when deactivated and <see cref="OnDestroy"/> when destroyed.
/// An exception escaping any of them is logged and ends only that step.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    private bool enableDelivered; // OnEnable ran and OnDisable has not yet

    /// <summary>The object this component is attached to; throws before it is attached.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>The running engine.</summary>
    public EngineContext Context => GameObject.Scene.Context;

    /// <summary>The engine's clocks.</summary>
    public GameTime Time => Context.Time;

    /// <summary>This frame's touches and keys.</summary>
    public InputState Input => Context.Input;

    /// <summary>The engine's log.</summary>
    public Log Log => Context.Log;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Destroy of this component alone was asked for; it takes effect at the end of the frame.</summary>
    internal bool DestroyPending { get; set; }

    internal ComponentCallbacks StepCallbacks { get; private set; }

    /// <summary>A disabled component gets no updates; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (gameObject is null || IsDestroyed)
                return;
            if (value)
                Activate();
            else
                DeliverDisable();
        }
    }

    /// <summary>Enabled, attached to an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject is { ActiveInHierarchy: true };

    /// <summary>Called once, when the component is first active: before any other step, even when it is disabled later.</summary>
    protected virtual void Awake() { }

    /// <summary>Called each time the component becomes enabled and active (after <see cref="Awake"/> the first time).</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once, before the component's first frame update.</summary>
    protected virtual void Start() { }

    /// <summary>Called once per frame while the component is enabled and active.</summary>
    protected virtual void Update() { }

    /// <summary>Called once per fixed physics step while the component is enabled and active.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called once per frame after every component's <see cref="Update"/>.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called when the component stops being enabled and active, and before it is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component, or its object, is destroyed.</summary>
    protected virtual void OnDestroy() { }

    // The scene runs every step through here, so the steps stay protected in every assembly.
    internal void RunStep(ComponentStep step)
    {
        switch (step)
        {
            case ComponentStep.Awake: Awake(); break;
            case ComponentStep.OnEnable: OnEnable(); break;
            case ComponentStep.Start: Start(); break;
            case ComponentStep.Update: Update(); break;
            case ComponentStep.FixedUpdate: FixedUpdate(); break;
            case ComponentStep.LateUpdate: LateUpdate(); break;
            case ComponentStep.OnDisable: OnDisable(); break;
            case ComponentStep.OnDestroy: OnDestroy(); break;
        }
    }

    /// <summary>Starts a routine on this component; its first step runs at once.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops a routine started by <see cref="StartCoroutine"/>; null or a finished routine does nothing.</summary>
    public void StopCoroutine(RoutineHandle? handle) => Scene.Routines.Stop(handle);

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllCoroutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of this component named <paramref name="methodName"/> after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.DelayedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels the pending delayed calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Scene.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Scene.DelayedCalls.Cancel(this, null);

    /// <summary>Whether a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Scene.DelayedCalls.IsPending(this, methodName);

    /// <summary>When the pending delayed call of <paramref name="methodName"/> falls due, in game seconds; false when none is pending.</summary>
    public bool TryGetInvokeDue(string methodName, out double dueTime) => Scene.DelayedCalls.TryGetDue(this, methodName, out dueTime);

    /// <summary>Builds a new tree from <paramref name="template"/> in this scene (see <see cref="Scene.Instantiate"/>).</summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, GameObject? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys <paramref name="target"/> and its children at the end of the frame; null does nothing.</summary>
    public void Destroy(GameObject? target)
    {
        if (target is not null)
            target.Scene.Destroy(target);
    }

    /// <summary>Destroys the component <paramref name="target"/> (its object stays) at the end of the frame; null does nothing.</summary>
    public void Destroy(Component? target)
    {
        if (target is not null)
            target.Scene.Destroy(target);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Adds a new component of type <typeparamref name="T"/> to this object; it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    internal void Attach(GameObject owner)
    {
        if (gameObject is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'.");
        gameObject = owner;
        StepCallbacks = ComponentCallbacks.Of(GetType());
    }

    /// <summary>Wakes the component once and enables it, if its object is active; does nothing when it already runs.</summary>
    internal void Activate()
    {
        if (IsDestroyed || gameObject is not { ActiveInHierarchy: true })
            return;
        if (!Awoken)
        {
            Awoken = true;
            Scene.Invoke(this, ComponentStep.Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
        }
        if (enabled && !enableDelivered)
        {
            enableDelivered = true;
            Scene.Invoke(this, ComponentStep.OnEnable);
            Scene.QueueStart(this);
        }
    }

    /// <summary>Stops the component's routines and disables it, if it was enabled; repeating it does nothing.</summary>
    internal void Deactivate()
    {
        Scene.Routines.StopAll(this);
        DeliverDisable();
    }

    private void DeliverDisable()
    {
        if (!enableDelivered)
            return;
        enableDelivered = false;
        Scene.Invoke(this, ComponentStep.OnDisable);
    }

    internal void CompleteDestroy()
    {
        if (IsDestroyed)
            return;
        if (Awoken)
            Scene.Invoke(this, ComponentStep.OnDestroy);
        IsDestroyed = true;
        Scene.Routines.StopAll(this);
        Scene.DelayedCalls.Cancel(this, null);
        Scene.Unregister(this);
    }

    /// <summary>Destroys just this component (its object stays), disabling it first when it was running.</summary>
    internal void CompleteDestroyAlone()
    {
        if (IsDestroyed)
            return;
        DeliverDisable();
        CompleteDestroy();
        gameObject?.RemoveComponent(this);
    }
}

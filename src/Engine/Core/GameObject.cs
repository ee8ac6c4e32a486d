namespace Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform with parent and children,
/// and the components that give it behaviour. Objects are made by <see cref="Scene"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private string name;
    private string tag = Untagged;
    private bool activeSelf = true;
    private bool underConstruction;
    private bool activationStepsDue;
    private bool tearingDown; // its destroy steps have begun

    internal GameObject(Scene scene, string name, bool underConstruction)
    {
        Scene = scene;
        this.name = name;
        this.underConstruction = underConstruction;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set
        {
            if (value == name)
                return;
            string old = name;
            name = value;
            if (!IsDestroyed)
                Scene.OnRenamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag)
                return;
            string old = tag;
            tag = value;
            if (!IsDestroyed)
                Scene.OnRetagged(this, old);
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active (and built).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set once Destroy has taken effect at the end of a frame: the object is gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; it takes effect at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Order of creation within the scene; finds return the earliest object first.</summary>
    internal long Serial { get; set; }

    public GameObject? Parent => Transform.Parent?.GameObject;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActivation();
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = true) =>
        Transform.SetParent(parent?.Transform, keepWorldPosition);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy)
            component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
                return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
            GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => name;

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void FinishConstruction()
    {
        underConstruction = false;
        RefreshActivation();
    }

    internal void OnParentChanged() => RefreshActivation();

    /// <summary>
    /// Recomputes the cached hierarchy activity of this subtree, then runs the wake, enable or
    /// disable steps of the objects whose activity changed, parents first. The flags of the whole
    /// subtree are settled before any step runs, so an Awake sees its children already active.
    /// </summary>
    internal void RefreshActivation()
    {
        if (IsDestroyed)
            return;
        if (MarkActivation())
            RunActivationSteps();
    }

    private bool MarkActivation()
    {
        // An object being taken down stays inactive whatever its parent does meanwhile, and a
        // destroyed child may still sit in its parent's list until the end of the frame.
        if (tearingDown)
            return false;
        bool now = activeSelf && !underConstruction && (Parent is null || Parent.ActiveInHierarchy);
        bool changed = false;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            activationStepsDue = true;
            changed = true;
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            changed |= kids[i].GameObject.MarkActivation();
        return changed;
    }

    private void RunActivationSteps()
    {
        if (tearingDown)
            return;
        if (activationStepsDue)
        {
            activationStepsDue = false;
            // A step may add components or flip the activity again; both steps are idempotent.
            for (int i = 0; i < components.Count; i++)
            {
                if (ActiveInHierarchy)
                    components[i].Activate();
                else
                    components[i].Deactivate();
            }
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            kids[i].GameObject.RunActivationSteps();
    }

    /// <summary>Marks this subtree gone at the end of a frame: disable and destroy steps, then detach.</summary>
    internal void CompleteDestroy()
    {
        if (tearingDown)
            return;
        tearingDown = true;
        var kids = Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
            kids[i].GameObject.CompleteDestroy();
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            for (int i = 0; i < components.Count; i++)
                components[i].Deactivate();
        }
        for (int i = 0; i < components.Count; i++)
            components[i].CompleteDestroy();
        IsDestroyed = true;
        Transform.DetachDestroyed();
        Scene.Unregister(this);
    }
}

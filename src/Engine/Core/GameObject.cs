namespace Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform with parent and children,
/// and the components that give it behaviour. Objects are made by <see cref="Scene"/>.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag of an object that was given none.</summary>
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

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>The object's position, rotation, scale, parent and children.</summary>
    public Transform Transform { get; }

    /// <summary>The object's name, as <see cref="Scene.Find"/> looks it up.</summary>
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

    /// <summary>The object's tag, as <see cref="Scene.FindWithTag"/> looks it up; <see cref="Untagged"/> by default.</summary>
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

    /// <summary>The object's own active flag, whatever its parents' are.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active (and built).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set once Destroy has taken effect at the end of a frame: the object is gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; it takes effect at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Order of creation within the scene; finds return the earliest object first.</summary>
    internal long Serial { get; set; }

    /// <summary>The parent object, or null for a root.</summary>
    public GameObject? Parent => Transform.Parent?.GameObject;

    /// <summary>The object's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; its components and children wake, enable or disable accordingly.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Makes the object a child of <paramref name="parent"/> (null: a root); by default its world position stays.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true) =>
        Transform.SetParent(parent?.Transform, keepWorldPosition);

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it wakes at once when the object is active.</summary>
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

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, when there is one.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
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

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and its descendants, depth first, to <paramref name="results"/>; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
            GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The object's name.</summary>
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

using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// The objects of one loaded scene with their indexes, the per-frame step lists of their
/// components, their routines and delayed calls, and the queue of pending destroys.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    private readonly Dictionary<string, List<GameObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly List<Component> components = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> fixedUpdaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<GameObject> pendingDestroys = new();
    private readonly List<Component> pendingComponentDestroys = new();
    // Index keys that hold destroyed objects; swept once at the end of the frame, so destroying
    // many objects of one name or tag costs one pass over its list instead of one per object.
    private readonly HashSet<string> staleNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> staleTags = new(StringComparer.Ordinal);
    private readonly List<Transform> childSweeps = new();
    private long nextSerial;
    private bool anythingDestroyed;

    internal Scene(EngineContext context, int buildIndex, string name)
    {
        Context = context;
        BuildIndex = buildIndex;
        Name = name;
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
    }

    /// <summary>The engine the scene runs in.</summary>
    public EngineContext Context { get; }

    /// <summary>The scene's index in the build (see <see cref="SceneManager.Add"/>).</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's name in the build.</summary>
    public string Name { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Every live object of the scene in creation order, active or not.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Enabled cameras register here, so finding the main camera needs no scan of the scene.</summary>
    internal List<Component> Cameras { get; } = new();

    /// <summary>Enabled canvases register here for layout and drawing.</summary>
    internal List<Component> Canvases { get; } = new();

    /// <summary>Enabled event systems register here, so the tap handling needs no scan of the scene.</summary>
    internal List<Component> EventSystems { get; } = new();

    /// <summary>Every live component of the scene in the order they were added.</summary>
    public IReadOnlyList<Component> AllComponents => components;

    /// <summary>Creates an empty active object, optionally as a child (keeping its local position at zero).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name, underConstruction: false);
        Register(obj);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        obj.RefreshActivation();
        return obj;
    }

    /// <summary>
    /// Builds a new tree from a template at a world position and rotation. The root is named
    /// after the template plus "(Clone)"; its components wake once the whole tree exists.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, GameObject? parent = null)
    {
        var root = new GameObject(this, template.CloneName, underConstruction: true);
        Register(root);
        if (parent is not null)
            root.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        template.Build(root);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        root.FinishConstruction();
        return root;
    }

    /// <summary>The earliest live, active object with this name, or null.</summary>
    public GameObject? Find(string name) => FirstActive(byName, name);

    /// <summary>The earliest live, active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => FirstActive(byTag, tag);

    /// <summary>Adds every live, active object with this tag to <paramref name="results"/>; returns how many.</summary>
    public int FindAllWithTag(string tag, List<GameObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list))
            return 0;
        int found = 0;
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy)
            {
                results.Add(o);
                found++;
            }
        }
        return found;
    }

    /// <summary>Every live, active object with this tag, in creation order.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindAllWithTag(tag, results);
        return results.ToArray();
    }

    /// <summary>How many live, active objects carry this tag, without building a list.</summary>
    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
            return 0;
        int n = 0;
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy)
                n++;
        }
        return n;
    }

    /// <summary>The first enabled component of type T on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsActiveAndEnabled)
                return match;
        }
        return null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> to <paramref name="results"/>: the enabled ones on active objects, or all with <paramref name="includeInactive"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
                results.Add(match);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame; until then it is still found.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        pendingDestroys.Add(target);
    }

    /// <summary>Destroys just this component (its object stays) at the end of the frame.</summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed || target.DestroyPending)
            return;
        target.DestroyPending = true;
        pendingComponentDestroys.Add(target);
    }

    internal void Register(GameObject obj)
    {
        obj.Serial = nextSerial++;
        objects.Add(obj);
        AddToIndex(byName, obj.Name, obj);
        AddToIndex(byTag, obj.Tag, obj);
    }

    /// <summary>
    /// Takes a destroyed object off the books. It stays in the name and tag index until the end of
    /// the frame, where finds skip it already because it is no longer active.
    /// </summary>
    internal void Unregister(GameObject obj)
    {
        staleNames.Add(obj.Name);
        staleTags.Add(obj.Tag);
        anythingDestroyed = true;
    }

    internal void Register(Component component)
    {
        components.Add(component);
        var callbacks = component.StepCallbacks;
        if (callbacks.Update)
            updaters.Add(component);
        if (callbacks.FixedUpdate)
            fixedUpdaters.Add(component);
        if (callbacks.LateUpdate)
            lateUpdaters.Add(component);
    }

    internal void Unregister(Component component) => anythingDestroyed = true;

    internal void QueueChildSweep(Transform parent) => childSweeps.Add(parent);

    internal void OnRenamed(GameObject obj, string oldName)
    {
        RemoveFromIndex(byName, oldName, obj);
        AddToIndex(byName, obj.Name, obj);
    }

    internal void OnRetagged(GameObject obj, string oldTag)
    {
        RemoveFromIndex(byTag, oldTag, obj);
        AddToIndex(byTag, obj.Tag, obj);
    }

    internal void QueueStart(Component component)
    {
        if (component.Started || component.StartQueued)
            return;
        component.StartQueued = true;
        pendingStarts.Add(component);
    }

    /// <summary>Runs Start for every component that became active and enabled since the last call.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            Invoke(c, ComponentStep.Start);
        }
        pendingStarts.Clear();
    }

    internal void RunFixedUpdates() => RunStep(fixedUpdaters, ComponentStep.FixedUpdate);

    internal void RunUpdates() => RunStep(updaters, ComponentStep.Update);

    internal void RunLateUpdates() => RunStep(lateUpdaters, ComponentStep.LateUpdate);

    /// <summary>Applies the frame's destroys, then drops everything destroyed from the scene's lists.</summary>
    internal void FlushDestroys()
    {
        // Destroy steps may ask for more destroys; those still happen this frame.
        for (int i = 0; i < pendingComponentDestroys.Count; i++)
            pendingComponentDestroys[i].CompleteDestroyAlone();
        pendingComponentDestroys.Clear();
        for (int i = 0; i < pendingDestroys.Count; i++)
            pendingDestroys[i].CompleteDestroy();
        pendingDestroys.Clear();
        if (!anythingDestroyed)
            return;
        anythingDestroyed = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        SweepIndex(byName, staleNames);
        SweepIndex(byTag, staleTags);
        for (int i = 0; i < childSweeps.Count; i++)
            childSweeps[i].SweepDestroyedChildren();
        childSweeps.Clear();
    }

    /// <summary>Destroys every object at once, as when another scene replaces this one.</summary>
    internal void Unload()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (o.Parent is null)
                o.CompleteDestroy();
        }
        pendingDestroys.Clear();
        pendingComponentDestroys.Clear();
        anythingDestroyed = true;
        FlushDestroys();
    }

    internal void Invoke(Component c, ComponentStep step)
    {
        var profiler = Context.Profiler;
        long started = profiler?.BeginWork() ?? 0;
        try
        {
            c.RunStep(step);
        }
        catch (Exception e)
        {
            Context.Log.Error($"{step} of {c.GetType().Name} on '{c.GameObject.Name}' failed: {e.Message}", e);
        }
        profiler?.EndStep(c, step, started);
    }

    private void RunStep(List<Component> list, ComponentStep step)
    {
        // Components added during the pass have not started yet, so they are skipped.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
                Invoke(c, step);
        }
    }

    private static GameObject? FirstActive(Dictionary<string, List<GameObject>> index, string key)
    {
        if (!index.TryGetValue(key, out var list))
            return null;
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    private static void AddToIndex(Dictionary<string, List<GameObject>> index, string key, GameObject obj)
    {
        if (!index.TryGetValue(key, out var list))
            index[key] = list = new List<GameObject>();
        // Keep creation order so finds are stable across renames.
        int at = list.Count;
        while (at > 0 && list[at - 1].Serial > obj.Serial)
            at--;
        list.Insert(at, obj);
    }

    private static void SweepIndex(Dictionary<string, List<GameObject>> index, HashSet<string> staleKeys)
    {
        foreach (var key in staleKeys)
        {
            if (!index.TryGetValue(key, out var list))
                continue;
            list.RemoveAll(static o => o.IsDestroyed);
            // Names like "Shot 17" come and go; an empty list is not kept for ever.
            if (list.Count == 0)
                index.Remove(key);
        }
        staleKeys.Clear();
    }

    private static void RemoveFromIndex(Dictionary<string, List<GameObject>> index, string key, GameObject obj)
    {
        if (index.TryGetValue(key, out var list))
            list.Remove(obj);
    }
}

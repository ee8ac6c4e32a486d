namespace Engine.Core;

/// <summary>
/// The scenes of the build by index, and the loaded one. A load asked for during a frame takes
/// effect at the end of that frame: the old scene's objects are destroyed, the new scene is built,
/// and the time since scene load starts again from zero.
/// </summary>
public sealed class SceneManager
{
    private readonly List<SceneDefinition> definitions = new();
    private readonly EngineContext context;
    private int? pendingLoad;
    private Func<bool>? holdLoads;

    internal SceneManager(EngineContext context) => this.context = context;

    /// <summary>The loaded scene, or null before the first load.</summary>
    public Scene? Active { get; private set; }

    /// <summary>How many scenes the build holds.</summary>
    public int Count => definitions.Count;

    /// <summary>Raised once a scene has been built, with that scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene to the build; returns its build index.</summary>
    public int Add(string name, Action<Scene> build)
    {
        definitions.Add(new SceneDefinition(name, build));
        return definitions.Count - 1;
    }

    /// <summary>Loads the scene of this build index at the end of the frame; throws for an index not in the build.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= definitions.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}; the build has {definitions.Count}.");
        pendingLoad = buildIndex;
    }

    /// <summary>Loads the scene of this name at the end of the frame; throws for a name not in the build.</summary>
    public void LoadScene(string name)
    {
        int index = definitions.FindIndex(d => d.Name == name);
        if (index < 0)
            throw new ArgumentException($"No scene named '{name}' in the build.", nameof(name));
        LoadScene(index);
    }

    internal bool HasPendingLoad => pendingLoad is not null;

    /// <summary>
    /// Keeps a load asked for pending, frame after frame, while <paramref name="condition"/> holds
    /// and a scene is showing meanwhile: for a next scene that needs something the host is still
    /// starting in the background. The first scene's load is never held (there would be nothing to
    /// show); once the condition has been found false it is dropped.
    /// </summary>
    public void HoldLoadsWhile(Func<bool> condition) => holdLoads = condition;

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is not int index)
            return;
        if (holdLoads is not null && Active is not null)
        {
            if (holdLoads())
                return;
            holdLoads = null;
        }
        pendingLoad = null;
        Active?.Unload();
        var definition = definitions[index];
        var scene = new Scene(context, index, definition.Name);
        Active = scene;
        context.Time.MarkLevelLoaded();
        var profiler = context.Profiler;
        long started = profiler?.BeginWork() ?? 0;
        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            context.Log.Error($"Building scene '{definition.Name}' failed: {e.Message}", e);
        }
        profiler?.EndSceneBuild(definition.Name, started);
        SceneLoaded?.Invoke(scene);
    }
}

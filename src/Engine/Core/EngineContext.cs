using Engine.Audio;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Net;
using Engine.Platform;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;
using Engine.Storage;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// One running engine: its clocks, input, screen, log, store, web client, audio, resources and
/// scenes. A host owns it and runs its frames on one thread; everything else happens on
/// that thread.
/// </summary>
public sealed class EngineContext
{
    /// <summary>File name of the key-value store inside the data folder.</summary>
    public const string StoreFileName = "prefs.json";

    private readonly UiEventDispatcher uiEvents = new();

    internal EngineContext(EngineServices? services = null)
    {
        services ??= new EngineServices();
        // The sink first: what the engine logs while it is built (a damaged store, say) must reach it too.
        Log.Sink = services.LogSink;
        DataFolder = services.DataFolder;
        Store = new KeyValueStore(services.DataFolder is null ? null : Path.Combine(services.DataFolder, StoreFileName), Log, () => Time.RealtimeSinceStartupAsDouble);
        Resources = new ResourceStore(services.ResourceFolder ?? ResourceStore.DefaultFolder);
        Random = services.RandomSeed is int seed ? new Random(seed) : new Random();
        Http = services.Http ?? new HttpService();
        Audio = services.Audio?.Invoke(this) ?? new RecordingAudioOutput(() => Time.RealtimeSinceStartupAsDouble);
        UrlOpener = services.UrlOpener?.Invoke(this) ?? new SystemUrlOpener(Log);
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine's log.</summary>
    public Log Log { get; } = new();

    /// <summary>The engine's clocks.</summary>
    public GameTime Time { get; } = new();

    /// <summary>This frame's touches and keys.</summary>
    public InputState Input { get; } = new();

    /// <summary>The drawing surface's size and density.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The app's persistent data folder, or null when nothing is kept on disk.</summary>
    public string? DataFolder { get; }

    /// <summary>The persistent key-value store, kept in the data folder.</summary>
    public KeyValueStore Store { get; }

    /// <summary>The app's read-only resources: registered ones, then files.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The engine's random numbers.</summary>
    public Random Random { get; }

    /// <summary>Decodes pictures off the main thread ahead of their first show.</summary>
    internal PictureDecodeQueue Pictures { get; } = new();

    /// <summary>Puts pictures on the GPU ahead of their first show; the desktop host sets its own.</summary>
    internal ITextureUploader Uploads { get; set; } = NoGpuUploads.Instance;

    /// <summary>
    /// Asks the host to put <paramref name="texture"/> on the GPU ahead of the first frame that
    /// draws it, within the host's per-frame upload budget, so that frame uploads nothing. A texture
    /// that is there (or on its way) already costs nothing; a host without a GPU does nothing.
    /// </summary>
    public void RequestUpload(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Uploads.Request(texture);
    }

    /// <summary>Whether the texture's present version is on the GPU, so drawing it uploads nothing (always on a host without a GPU).</summary>
    public bool IsUploaded(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Uploads.IsUploaded(texture);
    }

    /// <summary>The web client.</summary>
    public HttpService Http { get; }

    /// <summary>Runs work off the main thread that would otherwise hold a frame up.</summary>
    public BackgroundWork Background { get; } = new();

    internal IAudioOutput Audio { get; }

    /// <summary>What opens web and store addresses.</summary>
    public IUrlOpener UrlOpener { get; }

    /// <summary>The scenes of the build and the loaded one.</summary>
    public SceneManager Scenes { get; }

    internal UiEventDispatcher UiEvents => uiEvents;

    /// <summary>Reports what slow ticks spent their time on; null (the default) times nothing.</summary>
    internal TickProfiler? Profiler { get; set; }

    /// <summary>Frames per second the host should aim for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Set by the game when this is a build for its developers rather than its players (its debug
    /// configuration, say). The engine itself does nothing with it; developers' tools built on it
    /// open only when it is set or when they are turned on in their own way. Off unless set.
    /// </summary>
    public bool DevelopmentBuild { get; set; }

    /// <summary>Set by the game to ask the host to close.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The loaded scene; throws before the first load.</summary>
    public Scene Scene => Scenes.Active ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Asks the host to close after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens a web or store address with the system; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Log.Warning($"Refused to open the address '{url}': only web and store addresses are opened.");
            return false;
        }
        return UrlOpener.Open(url);
    }

    /// <summary>Loads a scene straight away, before the first frame.</summary>
    public void LoadFirstScene(int buildIndex = 0)
    {
        Scenes.LoadScene(buildIndex);
        Scenes.ApplyPendingLoad();
    }

    /// <summary>
    /// Runs one frame: starts, fixed steps to catch up with game time, taps, updates, routines,
    /// delayed calls, late updates, then the frame's destroys, a pending scene load, a decoded picture
    /// handed over and the store's changes when they are due.
    /// </summary>
    internal void Tick(float frameSeconds, float realSeconds)
    {
        var profiler = Profiler;
        // A host that times its own work around this frame has begun and ends it itself.
        bool profiledHere = profiler is { InFrame: false };
        if (profiledHere)
            profiler!.BeginFrame();
        Time.BeginFrame(frameSeconds, realSeconds);
        Input.BeginFrame();
        var scene = Scenes.Active;
        if (scene is not null)
        {
            scene.RunPendingStarts();
            profiler?.EndPhase(TickPhase.Starts);
            while (Time.TryTakeFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    scene.RunFixedUpdates();
                }
                finally
                {
                    Time.InFixedStep = false;
                }
                scene.RunPendingStarts();
            }
            profiler?.EndPhase(TickPhase.FixedUpdates);
            uiEvents.Process(scene, Input);
            profiler?.EndPhase(TickPhase.UiEvents);
            scene.RunUpdates();
            profiler?.EndPhase(TickPhase.Updates);
            scene.Routines.Tick();
            profiler?.EndPhase(TickPhase.Routines);
            scene.DelayedCalls.Tick();
            profiler?.EndPhase(TickPhase.DelayedCalls);
            scene.RunLateUpdates();
            profiler?.EndPhase(TickPhase.LateUpdates);
            scene.FlushDestroys();
            profiler?.EndPhase(TickPhase.Destroys);
        }
        Scenes.ApplyPendingLoad();
        profiler?.EndPhase(TickPhase.SceneLoad);
        // At the end, so a picture handed over now is first shown next frame, not in this one.
        Pictures.Deliver();
        profiler?.EndPhase(TickPhase.Pictures);
        Store.SaveWhenDue();
        profiler?.EndPhase(TickPhase.Store);
        if (profiledHere)
            profiler!.EndFrame(Time.FrameCount);
    }
}

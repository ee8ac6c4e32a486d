using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine with no window: a virtual clock that advances exactly one frame duration
/// per frame (for game and real time alike), scripted touches and keys, recorded sound and
/// recorded opened addresses. Deterministic for a given random seed.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>An engine with no window. <paramref name="dataFolder"/> null keeps the store in memory and no files; <paramref name="resourceFolder"/> null means "Resources" beside the program; <paramref name="http"/> null means a web client of its own.</summary>
    public HeadlessHost(string? dataFolder = null, int randomSeed = 12345, string? resourceFolder = null, Engine.Net.HttpService? http = null)
    {
        Context = new EngineContext(new EngineServices
        {
            DataFolder = dataFolder,
            RandomSeed = randomSeed,
            ResourceFolder = resourceFolder,
            Http = http,
            Audio = context => new RecordingAudioOutput(() => context.Time.RealtimeSinceStartupAsDouble),
            UrlOpener = _ => new RecordingUrlOpener(),
        });
    }

    /// <summary>The engine this host runs.</summary>
    public EngineContext Context { get; }

    /// <summary>The duration of one frame; 1/60 s unless set.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    internal RecordingAudioOutput Audio => (RecordingAudioOutput)Context.Audio;

    internal RecordingUrlOpener OpenedUrls => (RecordingUrlOpener)Context.UrlOpener;

    /// <summary>The loaded scene; throws before the first load.</summary>
    public Scene Scene => Context.Scene;

    /// <summary>Adds a scene to the build; returns its index.</summary>
    public int AddScene(string name, Action<Scene> build) => Context.Scenes.Add(name, build);

    /// <summary>Loads the scene of <paramref name="buildIndex"/> straight away, before the first frame.</summary>
    public void LoadFirstScene(int buildIndex = 0) => Context.LoadFirstScene(buildIndex);

    /// <summary>Runs frames of <see cref="FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Context.Tick(FrameSeconds, FrameSeconds);
    }

    /// <summary>Runs one frame of the given duration.</summary>
    public void StepFrame(float seconds) => Context.Tick(seconds, seconds);

    /// <summary>Runs whole frames until at least this much virtual time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>
    /// Runs frames until the condition holds. Web replies, picture decodes, background work and the files
    /// written on the worker arrive in real time, so
    /// while any is in flight each frame waits for one to finish, as long as a real frame would last
    /// at most: a slow machine then spends real time, not the frame budget, on them. False when
    /// neither the frame budget nor the real-time budget sufficed.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000, TimeSpan? realTimeout = null)
    {
        var deadline = DateTime.UtcNow + (realTimeout ?? TimeSpan.FromSeconds(20));
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (Context.Http.PendingCount > 0 || Context.Pictures.PendingCount > 0 || Context.Background.PendingCount > 0 || BackgroundFileWrites.AnyPending)
            {
                if (DateTime.UtcNow > deadline)
                    return false;
                WaitForOutsideWork();
            }
            Step();
        }
        return condition();
    }

    // Up to one 60 Hz frame of real time, or less when a web request, a picture decode, a background
    // job or the files written on the worker finish.
    private void WaitForOutsideWork()
    {
        int http = Context.Http.PendingCount, pictures = Context.Pictures.PendingCount, background = Context.Background.PendingCount;
        bool writing = BackgroundFileWrites.AnyPending;
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(16);
        do
            Thread.Sleep(1);
        while (DateTime.UtcNow < until && Context.Http.PendingCount >= http && Context.Pictures.PendingCount >= pictures && Context.Background.PendingCount >= background
            && BackgroundFileWrites.AnyPending == writing);
    }

    /// <summary>Puts the first finger down at a pixel position (from the bottom-left).</summary>
    public void Press(float x, float y) => Context.Input.SetFinger(0, true, new Vector2(x, y));

    /// <summary>Moves the first finger (it stays down).</summary>
    public void MoveTo(float x, float y) => Context.Input.SetFinger(0, true, new Vector2(x, y));

    /// <summary>Lifts the first finger.</summary>
    public void Release() => Context.Input.SetFinger(0, false, default);

    /// <summary>A tap: press, one frame, release, one frame.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Step();
        Release();
        Step();
    }

    /// <summary>Holds the named key down (as <see cref="Engine.Input.InputState.GetKey"/> names it) until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(string name) => Context.Input.SetKey(name, true);

    /// <summary>Lets go of the named key.</summary>
    public void ReleaseKey(string name) => Context.Input.SetKey(name, false);

    /// <summary>Sets the screen's size in pixels and its density.</summary>
    public void SetScreen(int width, int height, float dpi = 96f)
    {
        Context.Screen.Width = width;
        Context.Screen.Height = height;
        Context.Screen.Dpi = dpi;
    }
}

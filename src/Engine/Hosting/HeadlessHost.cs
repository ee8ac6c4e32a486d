using Engine.Audio;
using Engine.Core;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine with no window: a virtual clock that advances exactly one frame duration
/// per frame (for game and real time alike), scripted touches and keys, recorded sound and
/// recorded opened addresses. Deterministic for a given random seed.
/// </summary>
public sealed class HeadlessHost
{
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

    public EngineContext Context { get; }

    /// <summary>The duration of one frame; 1/60 s unless set.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public RecordingAudioOutput Audio => (RecordingAudioOutput)Context.Audio;

    public RecordingUrlOpener OpenedUrls => (RecordingUrlOpener)Context.UrlOpener;

    public Scene Scene => Context.Scene;

    /// <summary>Adds a scene to the build; returns its index.</summary>
    public int AddScene(string name, Action<Scene> build) => Context.Scenes.Add(name, build);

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
    /// Runs frames until the condition holds. Web replies, picture decodes and background work arrive in real time, so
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
            if (Context.Http.PendingCount > 0 || Context.Pictures.PendingCount > 0 || Context.Background.PendingCount > 0)
            {
                if (DateTime.UtcNow > deadline)
                    return false;
                WaitForOutsideWork();
            }
            Step();
        }
        return condition();
    }

    // Up to one 60 Hz frame of real time, or less when a web request, a picture decode or a background job finishes.
    private void WaitForOutsideWork()
    {
        int http = Context.Http.PendingCount, pictures = Context.Pictures.PendingCount, background = Context.Background.PendingCount;
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(16);
        do
            Thread.Sleep(1);
        while (DateTime.UtcNow < until && Context.Http.PendingCount >= http && Context.Pictures.PendingCount >= pictures && Context.Background.PendingCount >= background);
    }

    /// <summary>Puts the first finger down at a pixel position (from the bottom-left).</summary>
    public void Press(float x, float y) => Context.Input.SetFinger(0, true, new Vector2(x, y));

    /// <summary>Moves the first finger (it stays down).</summary>
    public void MoveTo(float x, float y) => Context.Input.SetFinger(0, true, new Vector2(x, y));

    public void Release() => Context.Input.SetFinger(0, false, default);

    /// <summary>A tap: press, one frame, release, one frame.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Step();
        Release();
        Step();
    }

    public void HoldKey(string name) => Context.Input.SetKey(name, true);

    public void ReleaseKey(string name) => Context.Input.SetKey(name, false);

    public void SetScreen(int width, int height, float dpi = 96f)
    {
        Context.Screen.Width = width;
        Context.Screen.Height = height;
        Context.Screen.Dpi = dpi;
    }
}

using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Raylib.Audio;
using Engine.Raylib.Diagnostics;
using Engine.Raylib.Drawing;
using Engine.Raylib.Input;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Runs the engine in a native window: each frame it reads the mouse and keyboard, runs one
/// engine frame, and draws the scene. Raylib and the engine are single-threaded, so the host
/// must be made, driven and disposed on one thread (it refuses calls from any other); one host
/// may be open per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private readonly RaylibWindow window;
    private readonly FrameRenderer renderer;
    private readonly RaylibInput input;
    private readonly FramePacer pacer;
    private readonly IdleCollector collector = new();
    private readonly RaylibAudioOutput audio;
    private readonly FrameTimeRecorder? recorder;
    private bool disposed;

    /// <summary>Opens the window the options describe and builds the engine behind it; the options name the game's title and data folder.</summary>
    public DesktopHost(DesktopHostOptions options)
        : this(options, null)
    {
    }

    /// <summary>
    /// Builds the engine behind a window opened ahead (<see cref="PreparedWindow.Open"/>), gives it the
    /// options' title and size, and shows it; with null it opens the window the options describe.
    /// </summary>
    public DesktopHost(DesktopHostOptions options, PreparedWindow? prepared)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.Title, "options.Title");
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataFolder, "options.DataFolder");
        DataFolder = options.DataFolder;
        // The window first: without a display nothing stored is touched.
        window = prepared?.Take() ?? new RaylibWindow(options);
        if (prepared is not null)
            window.Show(options.Title, options.Width, options.Height, options.Resizable);
        pacer = new FramePacer(window.RefreshRate);
        var rawButton = window.TakeRawButton();
        RaylibAudioOutput? created = null;
        try
        {
            Directory.CreateDirectory(DataFolder);
            Context = new EngineContext(new EngineServices
            {
                DataFolder = DataFolder,
                ResourceFolder = options.ResourceFolder,
                RandomSeed = options.RandomSeed,
                Http = options.Http,
                UrlOpener = options.UrlOpener,
                LogSink = options.EchoLogToConsole ? PrintLogEntry : null,
                Audio = context => created = new RaylibAudioOutput(() => context.Time.RealtimeSinceStartupAsDouble, context.Log),
            });
            audio = created ?? throw new InvalidOperationException("The engine did not create its audio output.");
            Context.Input.TouchSupported = true;
            Context.Store.WriteInBackground = true;
            if (SlowTickOptions.FromEnvironment() is { } slowTicks)
                Context.Profiler = SlowTickFile.Open(slowTicks);
            recorder = options.FrameLog is { } frameLog ? new FrameTimeRecorder(frameLog) : null;
            renderer = new FrameRenderer(Context.Log, recorder);
            // A picture decoded off the main thread starts its upload as it is handed over, a part per frame.
            Context.Uploads = renderer.Uploads;
            Context.Pictures.Delivered = renderer.Uploads.Request;
            input = new RaylibInput(new TouchEmulator(options.VirtualFingerStart, options.VirtualFingerSpeed), rawButton);
            window.Refresh(Context.Screen, force: true);
        }
        catch
        {
            if (input is null)
                rawButton?.Dispose();
            recorder?.Dispose();
            created?.Dispose();
            window.Dispose();
            throw;
        }
    }

    /// <summary>The engine this host runs: its scenes, input, time, store and services.</summary>
    public EngineContext Context { get; }

    /// <summary>The app's persistent data folder, created when the host opens.</summary>
    public string DataFolder { get; }

    /// <summary>Frames run so far (screenshots are not counted).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whether sound really plays; false on machines without an audio device.</summary>
    public bool AudioAvailable => audio.DeviceReady;

    internal RaylibAudioOutput Audio => audio;

    /// <summary>The user closed the window, or the game asked to quit.</summary>
    public bool ShouldClose
    {
        get
        {
            EnsureUsable();
            return Context.QuitRequested || window.CloseRequested;
        }
    }

    /// <summary>Runs frames until the window is closed or the game quits.</summary>
    public void Run()
    {
        while (!ShouldClose)
            RunFrame();
    }

    /// <summary>Runs one frame: input, one engine frame, sound, drawing, then sleeps out the target frame time.</summary>
    public void RunFrame()
    {
        EnsureUsable();
        recorder?.BeginFrame();
        var profiler = Context.Profiler;
        profiler?.BeginFrame();
        var screen = Context.Screen;
        window.Refresh(screen, force: false);
        pacer.Apply(Context.TargetFrameRate);
        float seconds = pacer.NextFrameSeconds();
        input.Poll(Context.Input, screen.Width, screen.Height, seconds);
        if (FullscreenKeys.Requested(input.Pressed))
            window.ToggleFullscreen();
        profiler?.EndPhase(TickPhase.Host);
        Context.Tick(seconds, seconds);
        audio.Update();
        profiler?.EndPhase(TickPhase.Audio);
        profiler?.EndFrame(Context.Time.FrameCount);
        recorder?.EndPhase(FramePhase.Tick);
        renderer.Draw(Context.Scenes.Active, screen.Width, screen.Height);
        FrameCount++;
        collector.CollectIfDue(pacer.TimeToNextFrame());
        pacer.WaitForNextFrame();
        recorder?.EndPhase(FramePhase.Wait);
        recorder?.EndFrame(Context.Scenes.Active);
    }

    /// <summary>Runs up to <paramref name="frames"/> frames, fewer if the host should close; returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        int ran = 0;
        while (ran < frames && !ShouldClose)
        {
            RunFrame();
            ran++;
        }
        return ran;
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame); false when the
    /// timeout passed or the host should close first.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (condition())
                return true;
            if (clock.Elapsed > timeout || ShouldClose)
                return false;
            RunFrame();
        }
    }

    /// <summary>
    /// Draws the current state once more (no engine frame runs) and returns the picture:
    /// pixels as an engine texture, so <see cref="EngineTexture.GetPixel"/> counts from the bottom-left.
    /// </summary>
    public EngineTexture CaptureScreen()
    {
        EnsureUsable();
        var screen = Context.Screen;
        window.Refresh(screen, force: false);
        return renderer.Draw(Context.Scenes.Active, screen.Width, screen.Height, capture: true)!;
    }

    /// <summary>Draws the current state once more and saves it as a PNG file.</summary>
    public void TakeScreenshot(string path) => ScreenCapture.SavePng(CaptureScreen(), path);

    /// <summary>Closes the window and releases the drawing, input and sound behind it; on the thread that made the host.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        EnsureOwnerThread();
        disposed = true;
        // What was stored in the background reaches the disk before the process can end.
        Engine.Storage.BackgroundFileWrites.WaitForAll();
        recorder?.Dispose();
        renderer.Dispose();
        input.Dispose();
        audio.Dispose();
        window.Dispose();
    }

    private void EnsureUsable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        EnsureOwnerThread();
    }

    private void EnsureOwnerThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("The desktop host must be used on the thread that created it.");
    }

    private static void PrintLogEntry(LogEntry entry)
    {
        var stream = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        // Named here, not by the runtime's enum formatting: its first use (often for the first line,
        // logged as the engine is built) compiles it and builds the enum's tables on the main thread.
        string level = entry.Level switch
        {
            LogLevel.Info => "Info",
            LogLevel.Warning => "Warning",
            LogLevel.Error => "Error",
            var other => other.ToString(),
        };
        stream.WriteLine($"[{level}] {entry.Message}");
    }
}

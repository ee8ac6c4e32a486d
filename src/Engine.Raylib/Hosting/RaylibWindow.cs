using Engine.Core;
using Engine.Raylib.Input;
using Raylib_cs;

namespace Engine.Raylib.Hosting;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The one native window of the process and its OpenGL context. Raylib keeps a single window
/// per process, so only one may be open at a time.
/// </summary>
internal sealed class RaylibWindow : IDisposable
{
    private const int OpenAttempts = 3;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);
    private static int openCount;
    private bool open;
    private XInputLeftButton? rawButton;

    public RaylibWindow(DesktopHostOptions options)
        : this(options.Title, options.Width, options.Height, options.Resizable, hidden: false)
    {
    }

    /// <summary>Opens the window; a hidden one has its OpenGL context and draws, but is not on the screen until <see cref="Show"/>.</summary>
    public RaylibWindow(string title, int width, int height, bool resizable, bool hidden)
    {
        if (Interlocked.Increment(ref openCount) != 1)
        {
            Interlocked.Decrement(ref openCount);
            throw new InvalidOperationException("A desktop host window is already open in this process; dispose it first.");
        }
        DisplayCheck? check = null;
        try
        {
            // The window library loads while the display answers a check started ahead.
            check = DisplayCheck.Take();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags((resizable ? ConfigFlags.ResizableWindow : 0) | (hidden ? ConfigFlags.HiddenWindow : 0));
            if (!check.WindowPossible())
                throw new InvalidOperationException(DisplayCheck.NoWindowMessage);
            rawButton = check.TakeRawButton();
            // The display answered and has OpenGL; an open refused there all the same (seen now and then on
            // Xvfb right after another game ended) is tried again: the window library cleans up after a failed open.
            for (int attempt = 1; attempt <= OpenAttempts && !Raylib.IsWindowReady(); attempt++)
            {
                if (attempt > 1)
                    Thread.Sleep(RetryPause);
                Raylib.InitWindow(width, height, title);
            }
            check.Release();
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException(DisplayCheck.NoWindowMessage);
            // The window library keeps the flags of an earlier window of the process (a hidden or a
            // resizable one's): the states asked for are set again.
            SetStates(resizable, hidden);
            // Escape is the game's back key, not a hidden quit: the game decides what it does.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(64, 64);
            open = true;
        }
        catch
        {
            check?.Release();
            rawButton?.Dispose();
            rawButton = null;
            Interlocked.Decrement(ref openCount);
            throw;
        }
    }

    /// <summary>
    /// The display's raw button events, read on the connection that checked the display, for the
    /// host's input to take over once; null where the display has none. Events from before the call
    /// are dropped: they came before the window was on the screen.
    /// </summary>
    public XInputLeftButton? TakeRawButton()
    {
        var taken = rawButton;
        rawButton = null;
        taken?.DropPending();
        return taken;
    }

    /// <summary>Gives an open window the title, size and resizability asked for, where they differ, and puts it on the screen.</summary>
    public void Show(string title, int width, int height, bool resizable)
    {
        Raylib.SetWindowTitle(title);
        if (width != Width || height != Height)
            Raylib.SetWindowSize(width, height);
        SetStates(resizable, hidden: false);
    }

    private static void SetStates(bool resizable, bool hidden)
    {
        if (resizable != Raylib.IsWindowState(ConfigFlags.ResizableWindow))
        {
            if (resizable)
                Raylib.SetWindowState(ConfigFlags.ResizableWindow);
            else
                Raylib.ClearWindowState(ConfigFlags.ResizableWindow);
        }
        if (!hidden && Raylib.IsWindowHidden())
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The refresh rate of the monitor the window is on, in Hz; 0 when the system does not tell.</summary>
    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Between a borderless window over the whole monitor and the window as it was. Borderless
    /// leaves the monitor's video mode alone, so nothing flickers and virtual displays take it too.
    /// </summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Copies the window's size into the engine's screen, and the density when the size changed.</summary>
    public void Refresh(ScreenInfo screen, bool force)
    {
        int w = Width, h = Height;
        if (!force && w == screen.Width && h == screen.Height)
            return;
        screen.Width = w;
        screen.Height = h;
        int monitor = Raylib.GetCurrentMonitor();
        screen.Dpi = MonitorDpi.Estimate(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorPhysicalWidth(monitor));
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        rawButton?.Dispose();
        rawButton = null;
        Raylib.CloseWindow();
        Interlocked.Decrement(ref openCount);
    }
}

namespace Engine.Raylib.Hosting;

/// <summary>
/// The process's window, opened ahead of its host and not yet on the screen. Opening a window
/// (the display connection, the OpenGL context) is the slowest step of a start; with the window
/// opened unseen first, a program reads its command line or its files meanwhile on another thread,
/// and nobody sees a window the program then decides not to use. A <see cref="DesktopHost"/> made
/// with it takes it over and shows it; disposed without one, it closes unseen. Like the host, it is
/// used on the thread that opened it.
/// </summary>
public sealed class PreparedWindow : IDisposable
{
    private RaylibWindow? window;

    private PreparedWindow(RaylibWindow window) => this.window = window;

    /// <summary>
    /// Starts asking the display, on a thread of its own, whether a window can be opened, so that the
    /// next <see cref="Open"/> (or host) finds the answer there and spends the wait loading the window
    /// library instead. A program calls it first thing, on the thread that then opens the window.
    /// </summary>
    public static void CheckDisplayAhead() => DisplayCheck.StartAhead();

    /// <summary>
    /// Opens the window hidden. Throws <see cref="InvalidOperationException"/>, as the host does, when no
    /// window can be opened (no display, or one without OpenGL) or one is open already.
    /// </summary>
    public static PreparedWindow Open(string title, int width = 540, int height = 960, bool resizable = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new PreparedWindow(new RaylibWindow(title, width, height, resizable, hidden: true));
    }

    /// <summary>Whether a host has taken the window over.</summary>
    public bool Taken => window is null;

    internal RaylibWindow Take()
    {
        var taken = window ?? throw new InvalidOperationException("This prepared window was already taken by a host or closed.");
        window = null;
        return taken;
    }

    /// <summary>Closes the window unseen, unless a host took it over.</summary>
    public void Dispose()
    {
        window?.Dispose();
        window = null;
    }
}

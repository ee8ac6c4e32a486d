using Engine.Raylib.Input;
using Engine.Raylib.Platform.X11;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library asks for the X display and,
/// when none answers or the display has no OpenGL (no GLX extension), logs an error and then dies of a
/// segmentation fault; so the host asks first, on a connection of its own. That connection then
/// carries the raw button events the host's input reads, so a start connects to the display once
/// for both. Without them it is kept until the window is open: closed just before the window
/// library opened its own, that open failed now and then (on Xvfb). A program may start the check
/// ahead, on a thread of its own, so that it waits on the display while the program loads the
/// window library; the next window takes that check, later ones ask again.
/// </summary>
internal sealed class DisplayCheck
{
    public const string NoWindowMessage =
        "Could not open a window. Is there a display (DISPLAY) with OpenGL 3.3 (Mesa's llvmpipe will do)?";

    private static DisplayCheck? ahead;

    private readonly Thread? thread;
    private bool usable;
    private nint connection;
    private XInputLeftButton? rawButton;

    private DisplayCheck(bool onThreadOfItsOwn)
    {
        if (!onThreadOfItsOwn)
        {
            Ask();
            return;
        }
        thread = new Thread(Ask) { IsBackground = true, Name = "Display check" };
        thread.Start();
    }

    /// <summary>Starts a check for the next window on a thread of its own, unless one is waiting already; on the thread that opens windows.</summary>
    public static void StartAhead() => ahead ??= new DisplayCheck(onThreadOfItsOwn: true);

    /// <summary>The check started ahead, or one made now when none was.</summary>
    public static DisplayCheck Take()
    {
        var taken = ahead ?? new DisplayCheck(onThreadOfItsOwn: false);
        ahead = null;
        return taken;
    }

    /// <summary>Once the display has answered: false when there is no display, or one without OpenGL, where no window can be opened.</summary>
    public bool WindowPossible()
    {
        thread?.Join();
        return usable;
    }

    /// <summary>The raw button events read on the check's connection, handed over once; null where the display has none.</summary>
    public XInputLeftButton? TakeRawButton()
    {
        thread?.Join();
        var taken = rawButton;
        rawButton = null;
        return taken;
    }

    /// <summary>Closes the connection, unless it went with the raw button events; the window is open (or did not open) by now.</summary>
    public void Release()
    {
        thread?.Join();
        if (connection != 0)
            XLib.XCloseDisplay(connection);
        connection = 0;
    }

    private void Ask()
    {
        if (!OperatingSystem.IsLinux())
        {
            usable = true;
            return;
        }
        try
        {
            nint display = XLib.XOpenDisplay(null);
            if (display == 0)
                return;
            if (XLib.XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                XLib.XCloseDisplay(display);
                return;
            }
            usable = true;
            rawButton = XInputLeftButton.TryListen(display);
            if (rawButton is null)
                connection = display;
        }
        catch (DllNotFoundException)
        {
            // Without the X client library the window library cannot open a window either.
        }
    }
}

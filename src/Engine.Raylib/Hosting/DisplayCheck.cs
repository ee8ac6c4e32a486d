using Engine.Raylib.Platform.X11;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library asks for the X display and,
/// when none answers or the display has no OpenGL (no GLX extension), logs an error and then dies of a
/// segmentation fault; so the host asks first, on a connection of its own. It keeps that connection
/// until the window is open: closed just before the window library opened its own, that open failed
/// now and then (on Xvfb).
/// </summary>
internal static class DisplayCheck
{
    public const string NoWindowMessage =
        "Could not open a window. Is there a display (DISPLAY) with OpenGL 3.3 (Mesa's llvmpipe will do)?";

    /// <summary>
    /// Connects to the display (zero where no check is needed); false when there is no display, or one
    /// without OpenGL, where no window can be opened.
    /// </summary>
    public static bool TryConnect(out nint connection)
    {
        connection = 0;
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            connection = XLib.XOpenDisplay(null);
            if (connection == 0)
                return false;
            if (XLib.XQueryExtension(connection, "GLX", out _, out _, out _) != 0)
                return true;
            Release(connection);
            connection = 0;
            return false;
        }
        catch (DllNotFoundException)
        {
            // Without the X client library the window library cannot open a window either.
            return false;
        }
    }

    public static void Release(nint connection)
    {
        if (connection != 0)
            XLib.XCloseDisplay(connection);
    }
}

using Engine.Raylib.Platform.X11;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library asks for the X display and,
/// when none answers, logs "Failed to open display" and then dies of a segmentation fault; so the
/// host asks first, on a connection of its own that it closes again.
/// </summary>
public static class DisplayCheck
{
    public const string NoWindowMessage =
        "Could not open a window. Is there a display (DISPLAY) with OpenGL 3.3 (Mesa's llvmpipe will do)?";

    public static bool CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            nint display = XLib.XOpenDisplay(null);
            if (display == 0)
                return false;
            XLib.XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            // Without the X client library the window library cannot open a window either.
            return false;
        }
    }
}

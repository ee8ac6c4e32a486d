using System.Runtime.InteropServices;

namespace Engine.Raylib.Platform.X11;

/// <summary>The few calls of the X client library the desktop backend makes itself, on a connection of its own.</summary>
internal static unsafe partial class XLib
{
    private const string Library = "libX11.so.6";

    /// <summary>The type of an extension's event, whose data is fetched with <see cref="XGetEventData"/>.</summary>
    public const int GenericEvent = 35;

    /// <summary>Bytes of the XEvent union on 64-bit systems (24 longs).</summary>
    public const int EventSize = 192;

    // Offsets into an XGenericEventCookie on 64-bit systems.
    public const int CookieExtensionOffset = 32;
    public const int CookieEventTypeOffset = 36;
    public const int CookieDataOffset = 48;

    /// <summary>Opens a connection to the display that <paramref name="name"/> names, or DISPLAY when null; zero on failure.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Events read and waiting (flushes and reads without blocking).</summary>
    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(Library)]
    public static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(Library)]
    public static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);
}

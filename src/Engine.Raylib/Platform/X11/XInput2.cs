using System.Runtime.InteropServices;

namespace Engine.Raylib.Platform.X11;

/// <summary>The calls of the X input extension (version 2) that raw button events need.</summary>
internal static unsafe partial class XInput2
{
    private const string Library = "libXi.so.6";

    public const string ExtensionName = "XInputExtension";

    /// <summary>Selects the events of every master device (the pointers a user moves).</summary>
    public const int AllMasterDevices = 1;

    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;

    /// <summary>Offset of the button number in an XIRawEvent on 64-bit systems.</summary>
    public const int RawEventDetailOffset = 56;

    [LibraryImport(Library)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Library)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}

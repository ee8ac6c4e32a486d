using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Invaders.Windows;

/// <summary>The few console calls of the Windows API the program makes itself.</summary>
[SupportedOSPlatform("windows")]
internal static partial class Kernel32
{
    private const string Library = "kernel32.dll";

    public const int StandardOutput = -11;
    public const int StandardError = -12;

    /// <summary>The process id that <see cref="AttachConsole"/> takes for the console of the process that started this one.</summary>
    public const uint ParentProcess = unchecked((uint)-1);

    public const nint InvalidHandle = -1;

    public const uint FileTypeDisk = 1;
    public const uint FileTypePipe = 3;

    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareReadWrite = 0x1 | 0x2;
    private const uint OpenExisting = 3;

    [LibraryImport(Library)]
    public static partial nint GetStdHandle(int which);

    [LibraryImport(Library)]
    public static partial uint GetFileType(nint handle);

    [LibraryImport(Library, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool AttachConsole(uint processId);

    [LibraryImport(Library, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool SetStdHandle(int which, nint handle);

    /// <summary>
    /// The output of the console this process is attached to, or <see cref="InvalidHandle"/> when it has
    /// none. The handle is never closed: it serves the standard output until the process ends.
    /// </summary>
    public static nint OpenConsoleOutput() =>
        CreateFile("CONOUT$", GenericRead | GenericWrite, FileShareReadWrite, 0, OpenExisting, 0, 0);

    [LibraryImport(Library, EntryPoint = "CreateFileW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}

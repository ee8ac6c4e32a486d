using System.Runtime.Versioning;
using System.Text;

namespace Invaders.Windows;

/// <summary>
/// Where a windowed program's console output goes. Windows gives a windowed program no console, so
/// without this its help, command-line errors and log lines would go nowhere. Output a parent
/// process redirected (to a pipe or a file) stays where it is; otherwise the program attaches to the
/// console of the command line it was started from; started from Explorer, with no console to
/// attach to, it writes <see cref="LogFileName"/> in the data folder instead.
/// </summary>
[SupportedOSPlatform("windows")]
internal static class WindowsConsole
{
    /// <summary>The log of a run with no console, in the data folder; each start writes it anew.</summary>
    public const string LogFileName = "Invaders.log";

    public static void Connect(string dataFolder)
    {
        bool outputFree = !IsRedirected(Kernel32.StandardOutput);
        bool errorFree = !IsRedirected(Kernel32.StandardError);
        if (!outputFree && !errorFree)
            return;
        if (AttachToParentConsole(outputFree, errorFree))
        {
            var encoding = ConsoleEncoding();
            if (outputFree)
                Console.SetOut(Writer(Console.OpenStandardOutput(), encoding));
            if (errorFree)
                Console.SetError(Writer(Console.OpenStandardError(), encoding));
            return;
        }
        if (OpenLogFile(dataFolder) is not { } log)
            return;
        if (outputFree)
            Console.SetOut(log);
        if (errorFree)
            Console.SetError(log);
    }

    private static bool IsRedirected(int which)
    {
        var handle = Kernel32.GetStdHandle(which);
        return handle != 0 && handle != Kernel32.InvalidHandle && Kernel32.GetFileType(handle) is Kernel32.FileTypeDisk or Kernel32.FileTypePipe;
    }

    // The handles a windowed program starts with are not the console's: its output is opened anew
    // and made the standard output, which the console streams write through.
    private static bool AttachToParentConsole(bool output, bool error)
    {
        if (!Kernel32.AttachConsole(Kernel32.ParentProcess))
            return false;
        var console = Kernel32.OpenConsoleOutput();
        if (console == Kernel32.InvalidHandle)
            return false;
        if (output)
            Kernel32.SetStdHandle(Kernel32.StandardOutput, console);
        if (error)
            Kernel32.SetStdHandle(Kernel32.StandardError, console);
        return true;
    }

    // The console's code page, which the text is shown in, without the byte-order mark a writer would put first.
    private static Encoding ConsoleEncoding()
    {
        var encoding = Console.OutputEncoding;
        return encoding.CodePage == Encoding.UTF8.CodePage ? new UTF8Encoding(encoderShouldEmitUTF8Identifier: false) : encoding;
    }

    private static TextWriter? OpenLogFile(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            var file = new FileStream(Path.Combine(dataFolder, LogFileName), FileMode.Create, FileAccess.Write, FileShare.Read);
            return Writer(file, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No place for a log: the game runs without one.
            return null;
        }
    }

    private static TextWriter Writer(Stream stream, Encoding encoding) =>
        TextWriter.Synchronized(new StreamWriter(stream, encoding) { AutoFlush = true });
}

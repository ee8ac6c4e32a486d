using System.Runtime.ExceptionServices;

namespace Invaders;

/// <summary>
/// The command line read on a thread of its own while the main thread opens the window, the slowest
/// step of a start. The game's variable aliases are set and the warm-up is started from that thread
/// too, so the main thread goes straight to the window.
/// </summary>
internal sealed class CommandLineReading
{
    private readonly Thread thread;
    private readonly ManualResetEvent windowOpen = new(false);
    private (CommandLine? Parsed, string? Error) result;
    private ExceptionDispatchInfo? failure;

    private CommandLineReading(string[] args, bool warmUp)
    {
        thread = new Thread(() => Read(args, warmUp)) { IsBackground = true, Name = "Command line" };
        thread.Start();
    }

    /// <summary>Starts the reading; with <paramref name="warmUp"/>, the start-up warm-up as well.</summary>
    public static CommandLineReading Start(string[] args, bool warmUp) => new(args, warmUp);

    /// <summary>Tells the warm-up that the window is open (or did not open), so it goes on with what waited for that.</summary>
    public void WindowOpened() => windowOpen.Set();

    /// <summary>The parsed command line, or the parser's errors, once read; what went wrong in the reading is thrown here.</summary>
    public (CommandLine? Parsed, string? Error) Result()
    {
        thread.Join();
        failure?.Throw();
        return result;
    }

    private void Read(string[] args, bool warmUp)
    {
        try
        {
            VariableAliases.Apply();
            if (warmUp)
                StartUpWarmUp.Start(windowOpen);
            result = CommandLine.Parse(args);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}

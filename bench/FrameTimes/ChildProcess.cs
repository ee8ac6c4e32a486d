using System.Diagnostics;

namespace FrameTimes;

/// <summary>
/// A program run under the bench with a frame log: started with the log's environment, watched
/// through its log file, its CPU time read from /proc, and killed at the end.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process process;

    private ChildProcess(Process process, string logPath, DateTime launchedUtc)
    {
        this.process = process;
        LogPath = logPath;
        LaunchedUtc = launchedUtc;
    }

    public string LogPath { get; }

    public DateTime LaunchedUtc { get; }

    public int Id => process.Id;

    public static ChildProcess Start(IEnumerable<string> command, string logPath, IReadOnlyList<string> marks)
    {
        var args = command.ToArray();
        var start = new ProcessStartInfo(args[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args.Skip(1))
            start.ArgumentList.Add(arg);
        start.Environment[Engine.Raylib.Diagnostics.FrameLogOptions.PathVariable] = logPath;
        start.Environment[Engine.Raylib.Diagnostics.FrameLogOptions.MarksVariable] = string.Join(',', marks);
        // A game built before the engine had names of its own reads the game's names.
        start.Environment["INVADERS_FRAME_LOG"] = logPath;
        start.Environment["INVADERS_FRAME_MARKS"] = string.Join(',', marks);
        var launched = DateTime.UtcNow;
        var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + args[0]);
        // Drain the output so the child never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ChildProcess(process, logPath, launched);
    }

    public bool HasExited => process.HasExited;

    /// <summary>Reads the log until the condition holds; false when the time ran out or the process ended.</summary>
    public bool WaitFor(Func<FrameLog, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (File.Exists(LogPath) && condition(FrameLog.Read(LogPath)))
                return true;
            if (process.HasExited)
                return false;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Cores used over a stretch of wall time: CPU seconds per wall second.</summary>
    public double MeasureCores(TimeSpan span)
    {
        double cpu0 = CpuClock.Seconds(process.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(span);
        double cpu1 = CpuClock.Seconds(process.Id);
        return (cpu1 - cpu0) / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Gives the recorder time to write its last frames, then ends the process.</summary>
    public FrameLog Stop()
    {
        Thread.Sleep(800);
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        return FrameLog.Read(LogPath);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

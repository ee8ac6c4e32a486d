namespace AdServer.Reports.Storage;

/// <summary>
/// Logs a fault that may repeat for every request (a full disk, a database that is down) as one
/// line, then counts its repeats and logs the count once a window has passed, instead of a line and
/// a stack trace per request.
/// </summary>
internal sealed class RepeatedFaultLog : IDisposable
{
    private readonly ILogger logger;
    private readonly TimeProvider clock;
    private readonly TimeSpan window;
    private readonly Dictionary<string, Quiet> quiet = new(StringComparer.Ordinal);
    private readonly ITimer timer;

    public RepeatedFaultLog(ILogger logger, TimeProvider clock, TimeSpan window)
    {
        this.logger = logger;
        this.clock = clock;
        this.window = window;
        timer = clock.CreateTimer(_ => Flush(), null, window, window);
    }

    /// <summary>Logs <paramref name="fault"/> as an error unless the same text was logged within the window; then it is counted.</summary>
    public void Record(string fault)
    {
        lock (quiet)
        {
            if (quiet.TryGetValue(fault, out var seen) && clock.GetElapsedTime(seen.Since) < window)
            {
                seen.Repeats++;
                return;
            }

            if (seen is { Repeats: > 0 })
            {
                LogRepeats(fault, seen);
            }

            logger.LogError("{Fault}", fault);
            quiet[fault] = new Quiet(clock.GetTimestamp());
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        Flush(all: true);
    }

    private void Flush() => Flush(all: false);

    private void Flush(bool all)
    {
        lock (quiet)
        {
            foreach (var (fault, seen) in quiet.ToList())
            {
                if (!all && clock.GetElapsedTime(seen.Since) < window)
                {
                    continue;
                }

                if (seen.Repeats > 0)
                {
                    LogRepeats(fault, seen);
                }

                quiet.Remove(fault);
            }
        }
    }

    private void LogRepeats(string fault, Quiet seen) =>
        logger.LogError("{Fault} (again {Repeats} times in {Seconds:0} s)", fault, seen.Repeats, clock.GetElapsedTime(seen.Since).TotalSeconds);

    private sealed class Quiet(long since)
    {
        public long Since { get; } = since;

        public long Repeats { get; set; }
    }
}

namespace Engine.Diagnostics;

/// <summary>
/// The engine log. Every entry is kept (up to a bound) so tests can read what was logged,
/// and is forwarded to an optional sink such as the console. Messages carry text from outside
/// (addresses, replies, error texts), so the sink gets each one escaped into a single line
/// (<see cref="LogText"/>); the kept entries hold the message as it was composed.
/// </summary>
public sealed class Log
{
    private const int MaxKeptEntries = 10_000;
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();

    /// <summary>Called for every entry as it is written, with its message escaped; the desktop host prints to the console.</summary>
    internal Action<LogEntry>? Sink { get; set; }

    /// <summary>Logs progress at information level.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs at warning level: something is wrong but the app goes on as before.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs at error level.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs at error level, with the exception and its stack below the message.</summary>
    public void Error(string message, Exception exception) => Write(LogLevel.Error, message + "\n" + exception);

    /// <summary>Logs <paramref name="message"/> at <paramref name="level"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            if (entries.Count == MaxKeptEntries)
                entries.RemoveRange(0, MaxKeptEntries / 2);
            entries.Add(entry);
        }
        if (Sink is { } sink)
            sink(entry with { Message = LogText.Escape(message) });
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>The kept messages of one level, oldest first.</summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (gate) return entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
    }

    /// <summary>Whether a kept message of <paramref name="level"/> contains <paramref name="fragment"/> (case-sensitive).</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate) return entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Forgets the kept entries.</summary>
    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}

/*
 * Collects log entries in memory so that a test can check what the server logged. Loggers of all
 * categories write to one concurrent queue, since a server may log from several threads, and the
 * category name is not kept.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace AdServer.Tests.Support;

/// <summary>The server's log lines, kept for the test to read: level, text and the exception's message.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> lines = new();

    /// <summary>
    /// Each read copies the queue, so lines logged later appear only in a new read.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(lines);

    public void Dispose()
    {
    }

    private sealed class Logger(ConcurrentQueue<(LogLevel, string)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// An exception's message follows the text, as in "insert failed | disk is full".
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue((logLevel, formatter(state, exception) + (exception is null ? "" : " | " + exception.Message)));
    }
}

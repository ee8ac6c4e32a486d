/*
 * Checks that a log hands its sink each message on a single line, so that text from outside cannot
 * break out of its entry and pose as another one.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Theory]
    [InlineData("Opening http://ads.example/x\n[Error] fake entry", @"Opening http://ads.example/x\n[Error] fake entry")]
    [InlineData("line\r[Error] over the line", @"line\r[Error] over the line")]
    [InlineData("colour \u001b[31mred\u001b[0m and bell \a", @"colour \u001B[31mred\u001B[0m and bell \u0007")]
    [InlineData("tab\tnul\0next\u0085sep\u2028para\u2029del\u007f", @"tab\tnul\u0000next\u0085sep\u2028para\u2029del\u007F")]
    [InlineData("plain text, ünïcödé and a \\ stays", "plain text, ünïcödé and a \\ stays")]
    public void Every_sink_gets_each_message_as_one_line_with_control_characters_escaped(string message, string written)
    {
        var log = new Log();
        var lines = new List<LogEntry>();
        log.Sink = lines.Add;

        log.Info(message);
        log.Warning(message);
        log.Error(message);

        Assert.Equal(new[] { new LogEntry(LogLevel.Info, written), new LogEntry(LogLevel.Warning, written), new LogEntry(LogLevel.Error, written) }, lines);
        // char.IsControl covers U+0000 to U+001F and U+007F to U+009F but not the separators
        // U+2028 and U+2029, so these two are tested by hand.
        Assert.All(lines, line => Assert.DoesNotContain(line.Message, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
        // The log's own store keeps the raw text; escaping applies to what the sink receives.
        Assert.Equal(new[] { message }, log.Messages(LogLevel.Warning));
    }
}

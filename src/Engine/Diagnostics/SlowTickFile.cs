using System.Threading.Channels;

namespace Engine.Diagnostics;

/// <summary>
/// Appends slow-tick reports to a file from a worker, so writing one costs the frame after it
/// nothing but a queue entry.
/// </summary>
internal sealed class SlowTickFile
{
    private readonly Channel<string> queue = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly string path;

    private SlowTickFile(string path) => this.path = path;

    /// <summary>A profiler that reports to the file the options name, with a line saying which process started.</summary>
    public static TickProfiler Open(SlowTickOptions options)
    {
        var file = new SlowTickFile(options.Path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(options.Path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        file.Write($"# process {Environment.ProcessId} started {DateTime.UtcNow:O}, reporting ticks over {options.ThresholdMilliseconds} ms\n");
        _ = Task.Run(file.DrainAsync);
        return new TickProfiler(options.ThresholdMilliseconds, file.Write);
    }

    private void Write(string report) => queue.Writer.TryWrite(report);

    private async Task DrainAsync()
    {
        await foreach (var report in queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                await File.AppendAllTextAsync(path, report).ConfigureAwait(false);
            }
            catch (IOException)
            {
                // A diagnostic that cannot write is no reason to stop the game.
            }
        }
    }
}

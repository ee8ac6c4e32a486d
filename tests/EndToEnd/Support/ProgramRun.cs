using System.Diagnostics;

namespace EndToEnd.Support;

/// <summary>Runs a program to its exit and gives back its exit code and all it printed.</summary>
internal static class ProgramRun
{
    /// <summary>
    /// Starts <paramref name="start"/> with its output read, and waits for the exit; past
    /// <paramref name="patience"/> (room for a loaded machine, not a time limit on the program) it is
    /// killed and the run fails naming <paramref name="what"/>.
    /// </summary>
    public static async Task<(int ExitCode, string Text)> ToExitAsync(ProcessStartInfo start, string what, TimeSpan patience)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(patience))
        {
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{what} did not exit within {patience.TotalMinutes:0} minutes.");
            }
        }
        return (process.ExitCode, await stdout + await stderr);
    }
}

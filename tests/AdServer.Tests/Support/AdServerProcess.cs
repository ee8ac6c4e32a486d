using System.Diagnostics;

namespace AdServer.Tests.Support;

/// <summary>The standalone ad server in a process of its own, on a free port, that a test can kill as kill -9 does.</summary>
public sealed class AdServerProcess : IDisposable
{
    private const string Listening = "ad server listening on ";

    private readonly Process process;

    private AdServerProcess(Process process, Uri address)
    {
        this.process = process;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public static async Task<AdServerProcess> StartAsync(string database)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "AdServer.dll"), "--port", "0", "--db", database })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
        {
            if (line.StartsWith(Listening, StringComparison.Ordinal))
            {
                // Keep reading, so the server never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                return new AdServerProcess(process, new Uri(line[Listening.Length..].Trim()));
            }
        }

        await process.WaitForExitAsync();
        throw new InvalidOperationException($"the ad server ended without listening ({process.ExitCode}): {await errors}");
    }

    /// <summary>Ends the process at once (SIGKILL): nothing queued gets a chance to be written.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

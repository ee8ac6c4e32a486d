using System.Diagnostics;
using System.Text.RegularExpressions;

namespace AdServerLoad;

/// <summary>A server in a process of its own (the ad server, or the bare endpoint), found by the address it prints.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>The ad server built beside this program, storing reports in <paramref name="database"/>.</summary>
    public static Task<ServerProcess> StartAdServerAsync(string database, string durability = "durable") =>
        StartAsync(Path.Combine(AppContext.BaseDirectory, "AdServer.dll"), ["--port", "0", "--db", database, "--durability", durability]);

    /// <summary>The processor time the process has used so far, every thread counted.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    public static Task<ServerProcess> StartBareAsync() =>
        StartAsync(Path.Combine(AppContext.BaseDirectory, "AdServerLoad.dll"), [BareEndpoint.Mode]);

    /// <summary>Ends the process at once, as kill -9 does: nothing queued gets a chance to be written.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private static async Task<ServerProcess> StartAsync(string assembly, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {assembly}");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Console.Error.WriteLine($"  [{Path.GetFileNameWithoutExtension(assembly)}] {e.Data}");
            }
        };
        process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
        {
            if (ListeningLine().Match(line) is { Success: true } match)
            {
                // Keep reading, so the program never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, new Uri(match.Groups[1].Value));
            }
        }

        throw new InvalidOperationException($"{assembly} ended without listening (exit code {process.ExitCode})");
    }

    [GeneratedRegex(@"listening on (http://\S+/)")]
    private static partial Regex ListeningLine();
}

using System.Diagnostics;

namespace AdServer.Tests.Support;

/// <summary>
/// A PostgreSQL cluster of a test's own, which it may stop and start: made by initdb in a
/// temporary folder and reached through a Unix socket there, so it takes no TCP port. As root the
/// cluster belongs to the "postgres" user, since postgres refuses to run as root.
/// </summary>
public sealed class OwnPostgresCluster : IDisposable
{
    private const int SocketPort = 5432;

    private readonly TempFolder folder = new();
    private readonly string bin;

    private OwnPostgresCluster(string bin)
    {
        this.bin = bin;
    }

    /// <summary>The connection string of the cluster's "postgres" database, as the server's --db takes it.</summary>
    public string ConnectionString => $"Host={folder.Path};Port={SocketPort};Username=postgres;Database=postgres;Timeout=5";

    /// <summary>The folder of PostgreSQL's programs (the newest installed), or null.</summary>
    public static string? Programs =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderBy(b => Version.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : new Version(0, 0)).LastOrDefault()
            : null;

    public static async Task<OwnPostgresCluster> StartAsync()
    {
        var cluster = new OwnPostgresCluster(Programs ?? throw new InvalidOperationException(OwnPostgresFactAttribute.MissingReason));
        try
        {
            if (Environment.UserName == "root")
            {
                await RunAsync("chown", "postgres", cluster.folder.Path);
            }

            await cluster.PostgresAsync("initdb", "-D", cluster.Data, "-U", "postgres", "-A", "trust", "--no-sync", "-E", "UTF8");
            await cluster.StartAgainAsync();
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    public Task StopAsync() => PostgresAsync("pg_ctl", "-D", Data, "-m", "fast", "-w", "stop");

    public Task StartAgainAsync() => PostgresAsync(
        "pg_ctl", "-D", Data, "-l", Path.Combine(folder.Path, "server.log"), "-w", "-o",
        $"-p {SocketPort} -k {folder.Path} -c listen_addresses='' -c fsync=off", "start");

    public void Dispose()
    {
        try
        {
            PostgresAsync("pg_ctl", "-D", Data, "-m", "immediate", "stop").GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            // Not running.
        }

        folder.Dispose();
    }

    private string Data => Path.Combine(folder.Path, "data");

    private Task PostgresAsync(string program, params string[] args)
    {
        var path = Path.Combine(bin, program);
        return Environment.UserName == "root" ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {await output}{await errors}");
        }
    }
}

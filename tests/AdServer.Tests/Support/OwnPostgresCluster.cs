using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace AdServer.Tests.Support;

/// <summary>
/// A PostgreSQL cluster of a test's own (Debian's server under /usr/lib/postgresql), in a temporary
/// folder on a free loopback port, that the test may stall with SIGSTOP and resume: never the shared
/// one. As root the cluster runs as the "postgres" user, since postgres refuses to run as root.
/// </summary>
public sealed class OwnPostgresCluster : IDisposable
{
    private const int SigStop = 19;
    private const int SigCont = 18;

    private readonly TempFolder folder = new();
    private readonly string bin;
    private readonly string data;
    private readonly List<int> stopped = [];

    public OwnPostgresCluster()
    {
        bin = Bin ?? throw new InvalidOperationException(MissingReason());
        data = Path.Combine(folder.Path, "data");
        if (Environment.IsPrivilegedProcess)
        {
            Run("chown", "postgres", folder.Path);
        }

        Postgres("initdb", "-D", data, "-U", "postgres", "-A", "trust", "--no-sync", "-E", "UTF8");
        Port = FreePort();
        StartPostgres();
        ConnectionString = $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres";
    }

    public int Port { get; }

    public string ConnectionString { get; }

    /// <summary>Why no cluster of a test's own can be made here, or null when one can.</summary>
    public static string? MissingReason() => Bin is null
        ? "No PostgreSQL server programs (initdb, pg_ctl) under /usr/lib/postgresql/*/bin."
        : null;

    private static string? Bin => Directory.Exists("/usr/lib/postgresql")
        ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
        : null;

    /// <summary>Makes and starts a cluster off the test's thread (initdb takes a while).</summary>
    public static Task<OwnPostgresCluster> StartAsync() => Task.Run(() => new OwnPostgresCluster());

    /// <summary>Shuts the cluster down as an operator would, its folder kept for <see cref="StartAgainAsync"/>.</summary>
    public Task StopAsync() => Task.Run(() => Postgres("pg_ctl", "-D", data, "-m", "fast", "-w", "stop"));

    /// <summary>Starts a stopped cluster again on the same port.</summary>
    public Task StartAgainAsync() => Task.Run(StartPostgres);

    /// <summary>Stops the postmaster and every backend with SIGSTOP: connections open, nothing answered.</summary>
    public void Stall()
    {
        var postmaster = int.Parse(File.ReadLines(Path.Combine(data, "postmaster.pid")).First(), System.Globalization.CultureInfo.InvariantCulture);
        stopped.Clear();
        stopped.Add(postmaster);
        stopped.AddRange(ChildrenOf(postmaster));
        foreach (var pid in stopped)
        {
            _ = Kill(pid, SigStop);
        }
    }

    /// <summary>Lets the stalled processes run on.</summary>
    public void Resume()
    {
        foreach (var pid in stopped)
        {
            _ = Kill(pid, SigCont);
        }

        stopped.Clear();
    }

    public void Dispose()
    {
        Resume();
        Npgsql.NpgsqlConnection.ClearAllPools();
        try
        {
            Postgres("pg_ctl", "-D", data, "-m", "immediate", "stop");
        }
        catch (InvalidOperationException)
        {
            // Already stopped by the test.
        }
        finally
        {
            folder.Dispose();
        }
    }

    private void StartPostgres() => Postgres("pg_ctl", "-D", data, "-l", Path.Combine(folder.Path, "log"), "-w", "-o",
        $"-p {Port} -k {folder.Path} -c listen_addresses=127.0.0.1 -c fsync=off", "start");

    private static IEnumerable<int> ChildrenOf(int parent) =>
        Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(name => name!.All(char.IsAsciiDigit)).Select(int.Parse!)
            .Where(pid =>
            {
                try
                {
                    // "pid (name) state ppid ...": the parent is the second field after the name's closing parenthesis.
                    var stat = File.ReadAllText($"/proc/{pid}/stat");
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    return int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == parent;
                }
                catch (IOException)
                {
                    return false;
                }
            })
            .ToList();

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void Postgres(string program, params string[] arguments)
    {
        var path = Path.Combine(bin, program);
        if (Environment.IsPrivilegedProcess)
        {
            Run("runuser", ["-u", "postgres", "--", path, .. arguments]);
        }
        else
        {
            Run(path, arguments);
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {errors.Result}{output.Result}");
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

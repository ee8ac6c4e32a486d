using System.Diagnostics;

namespace EndToEnd.Support;

/// <summary>
/// Where Wine keeps its Windows: the prefix WINEPREFIX names (CI makes one), or else one of this
/// test's own in a temporary folder, made with wineboot and removed again when disposed.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    public const string Variable = "WINEPREFIX";

    private readonly bool ownFolder;

    private WinePrefix(string folder, bool ownFolder)
    {
        Folder = folder;
        this.ownFolder = ownFolder;
    }

    public string Folder { get; }

    public static WinePrefix FromEnvironmentOrNew()
    {
        var wine = WindowEnvironment.FindProgram("wine");
        Assert.True(wine is not null, "Wine is not installed (Debian's wine and wine64 packages): the Windows build cannot be run.");
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
            return new WinePrefix(given, ownFolder: false);
        var prefix = new WinePrefix(Directory.CreateTempSubdirectory("invaders-wine-").FullName, ownFolder: true);
        // No offer to install Wine's Mono or Gecko: the game brings its own runtime and shows no web page.
        int code = prefix.Run("wineboot", ["-i"], start => start.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=");
        Assert.True(code == 0, $"wineboot -i failed with exit code {code}.");
        return prefix;
    }

    /// <summary>A Unix path as the Windows program sees it, on the drive Wine maps to the root folder.</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>A process started under Wine in this prefix, its output read by the caller.</summary>
    public ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment[Variable] = Folder;
        start.Environment["WINEDEBUG"] = "-all";
        // Wine loads the runtime's IL-only assemblies through its mscoree.dll: a run must not turn it off.
        start.Environment.Remove("WINEDLLOVERRIDES");
        return start;
    }

    public void Dispose()
    {
        if (!ownFolder)
            return;
        // This prefix's Wine server, which outlives the last program for a while, is stopped before its folder goes.
        Run("wineserver", ["-k"], _ => { });
        Directory.Delete(Folder, recursive: true);
    }

    private int Run(string program, string[] args, Action<ProcessStartInfo> configure)
    {
        var start = StartInfo(program, args);
        configure(start);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within five minutes.");
        }
        return process.ExitCode;
    }
}

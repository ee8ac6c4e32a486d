using System.Diagnostics;

namespace AdServer.Tests.Support;

/// <summary>A tmpfs of a few megabytes mounted in a temporary folder, for a disk that fills up; unmounted on dispose.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TempFolder folder = new();

    public SmallDisk(int megabytes)
    {
        Path = folder.Path;
        Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public static string? MissingReason() => Missing.Value;

    // Root is not always enough (a container without the right to mount): one mount is tried.
    private static readonly Lazy<string?> Missing = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "A tmpfs needs Linux.";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "Mounting a small tmpfs needs root.";
        }

        try
        {
            new SmallDisk(1).Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "No tmpfs can be mounted here: " + e.Message;
        }
    });

    /// <summary>Writes a file that takes all but <paramref name="leftBytes"/> of the free space.</summary>
    public string Fill(long leftBytes)
    {
        var filler = File("filler");
        var free = new DriveInfo(Path).AvailableFreeSpace;
        using var stream = new FileStream(filler, FileMode.Create);
        var block = new byte[64 * 1024];
        for (var left = free - leftBytes; left > 0; left -= block.Length)
        {
            stream.Write(block, 0, (int)Math.Min(block.Length, left));
        }

        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        folder.Dispose();
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {errors.Result}");
        }
    }
}

using System.Diagnostics;

namespace EndToEnd.Support;

/// <summary>An Xvfb server of its own, on a free display number it picks itself, stopped when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? xvfb;

    private VirtualDisplay(Process xvfb, string display)
    {
        this.xvfb = xvfb;
        Display = display;
    }

    /// <summary>The display's name, like ":99".</summary>
    public string Display { get; }

    /// <summary>Starts Xvfb with <paramref name="extraArguments"/> (say "-extension", "GLX") and waits until it accepts clients.</summary>
    public static VirtualDisplay Start(string program, params string[] extraArguments)
    {
        // -displayfd makes Xvfb choose a free display number and print it once it accepts clients.
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extraArguments))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start Xvfb.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            new VirtualDisplay(process, "").Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 15 seconds.");
        }
        return new VirtualDisplay(process, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        if (xvfb is null)
            return;
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        xvfb.Dispose();
        xvfb = null;
    }
}

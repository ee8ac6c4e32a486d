using System.Diagnostics;

namespace EndToEnd.Support;

/// <summary>
/// Makes sure window tests have a display: the one in DISPLAY, or a virtual display started
/// here with Xvfb (on a free display number it picks itself) and stopped when the tests end.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private Process? xvfb;

    public DisplayFixture()
    {
        if (WindowEnvironment.HasDisplay)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY")!;
            return;
        }
        var program = WindowEnvironment.FindProgram("Xvfb");
        if (program is null)
        {
            Problem = WindowEnvironment.MissingDisplayReason();
            return;
        }
        Display = StartXvfb(program);
        NativeEnvironment.Set("DISPLAY", Display);
    }

    /// <summary>The display the tests use, like ":0" or ":99".</summary>
    public string? Display { get; }

    /// <summary>Why there is no display, when there is none.</summary>
    public string? Problem { get; }

    public bool StartedVirtualDisplay => xvfb is not null;

    /// <summary>Fails the calling test when there is no display (the attribute skips such tests unless CI asked for them).</summary>
    public void Require()
    {
        if (Display is null)
            throw new InvalidOperationException(Problem ?? "No display.");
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

    private string StartXvfb(string program)
    {
        // -displayfd makes Xvfb choose a free display number and print it once it accepts clients.
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Could not start Xvfb.");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 15 seconds.");
        }
        return ":" + line.Result.Trim();
    }
}

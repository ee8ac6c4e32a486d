namespace EndToEnd.Support;

/// <summary>
/// Makes sure window tests have a display: the one in DISPLAY, or a virtual display started
/// here with Xvfb (on a free display number it picks itself) and stopped when the tests end.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private VirtualDisplay? xvfb;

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
        xvfb = VirtualDisplay.Start(program);
        Display = xvfb.Display;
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
        xvfb?.Dispose();
        xvfb = null;
    }
}

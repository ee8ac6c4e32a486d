namespace EndToEnd.Support;

/// <summary>
/// Whether window tests can run here: on the display in DISPLAY, or on a virtual display of
/// our own when Xvfb is installed. INVADERS_REQUIRE_WINDOW=1 (set by CI) makes a missing
/// display a failure instead of a skip.
/// </summary>
public static class WindowEnvironment
{
    public const string RequireVariable = "INVADERS_REQUIRE_WINDOW";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why window tests cannot run, or null when they can.</summary>
    public static string? MissingDisplayReason()
    {
        if (HasDisplay)
            return null;
        if (!OperatingSystem.IsLinux())
            return "No display: DISPLAY is not set (the virtual display fallback is for Linux only).";
        return FindProgram("Xvfb") is null ? "No display: DISPLAY is not set and Xvfb is not installed." : null;
    }

    /// <summary>Why tests that send real X input events cannot run, or null when they can.</summary>
    public static string? MissingInputToolReason() =>
        FindProgram("xdotool") is null ? "xdotool is not installed, so no real mouse or key events can be sent." : null;

    public static string? FindProgram(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

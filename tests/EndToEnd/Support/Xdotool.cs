using System.Diagnostics;

namespace EndToEnd.Support;

/// <summary>Real X input events through xdotool: the pointer, its buttons and keys, as a user would make them.</summary>
public static class Xdotool
{
    /// <summary>The X window id of the one window with exactly this title (letters and digits only).</summary>
    public static string FindWindow(string title)
    {
        if (!title.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException("Use a title of letters and digits, so it needs no escaping in the search pattern.", nameof(title));
        var output = Run("search", "--name", "^" + title + "$").Trim();
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (ids.Length != 1)
            throw new InvalidOperationException($"Expected one window titled '{title}', found {ids.Length}.");
        return ids[0];
    }

    /// <summary>How many windows with exactly this title (letters and digits only) are mapped on the screen.</summary>
    public static int CountVisible(string title)
    {
        if (!title.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException("Use a title of letters and digits, so it needs no escaping in the search pattern.", nameof(title));
        // A search that finds nothing exits with 1.
        var output = Run(new[] { 0, 1 }, "search", "--onlyvisible", "--name", "^" + title + "$");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length;
    }

    /// <summary>Moves the pointer to a pixel of the window, counted from its top-left.</summary>
    public static void MoveTo(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Gives the window the keyboard focus (works with or without a window manager).</summary>
    public static void Focus(string window) => Run("windowfocus", "--sync", window);

    public static void MouseDown() => Run("mousedown", "1");

    public static void MouseUp() => Run("mouseup", "1");

    /// <summary>A click as fast as X allows: press and release with nothing between them.</summary>
    public static void Click() => Run("click", "1");

    /// <summary>Presses and releases a key or a combination like "alt+Return".</summary>
    public static void Key(string keys) => Run("key", keys);

    public static void KeyDown(string key) => Run("keydown", key);

    public static void KeyUp(string key) => Run("keyup", key);

    /// <summary>The size of the X screen in pixels.</summary>
    public static (int Width, int Height) DisplaySize()
    {
        var parts = Run("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void Resize(string window, int width, int height) =>
        Run("windowsize", "--sync", window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string Run(params string[] args) => Run(new[] { 0 }, args);

    private static string Run(int[] successCodes, params string[] args)
    {
        if (WindowEnvironment.MissingInputToolReason() is string missing)
            throw new InvalidOperationException(missing);
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start xdotool.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        if (!successCodes.Contains(process.ExitCode))
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }
}

/*
 * Drives a window by starting one xdotool process per action and waiting for it, with pauses
 * between press and release. Callers get a window id from FindWindow and pass it to Click or
 * Press.
 */
using System.Diagnostics;
using System.Globalization;

namespace FrameTimes;

/// <summary>Real X input through xdotool, as a player would give it.</summary>
public static class Xdotool
{
    public static string? FindWindow(string title)
    {
        // The anchors shut out windows that merely contain the title; no output gives null.
        var output = Run("search", "--name", "^" + title + "$");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
    }

    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("mousedown", "1");
        // Holding for 150 ms spans about nine frames at 60 a second, so a game that polls input
        // sees the press.
        Thread.Sleep(150);
        Run("mouseup", "1");
    }

    public static void Press(string window, string key)
    {
        // The key events name no window and go to the focused one, so focus must have arrived
        // first.
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(150);
        Run("keyup", key);
    }

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start xdotool.");
        // Reading to the end before waiting keeps a full pipe from blocking the child.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output;
    }
}

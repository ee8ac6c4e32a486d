using Ads.Debugger;

namespace Ads.Tests.Debugger;

/// <summary>What a shown debugger's overlay says, section by section.</summary>
internal static class OverlayText
{
    public static string Of(MediationDebugger debugger, DebuggerSection section) =>
        (debugger.Overlay ?? throw new InvalidOperationException("The debugger has not been shown.")).Lines(section);

    /// <summary>A section's lines, one by one.</summary>
    public static string[] LinesOf(MediationDebugger debugger, DebuggerSection section) => Of(debugger, section).Split('\n');

    /// <summary>The line under the one that starts with <paramref name="start"/> (a source's last result is under its state).</summary>
    public static string LineAfter(MediationDebugger debugger, DebuggerSection section, string start)
    {
        var lines = LinesOf(debugger, section);
        int index = Array.FindIndex(lines, line => line.StartsWith(start, StringComparison.Ordinal));
        return index >= 0 && index + 1 < lines.Length ? lines[index + 1] : "";
    }

    /// <summary>The whole overlay, for failure messages.</summary>
    public static string All(MediationDebugger debugger) =>
        string.Join("\n", Enum.GetValues<DebuggerSection>().Select(s => $"[{s}]\n{Of(debugger, s)}"));
}

using Ads.Debugger;

namespace Ads.Tests.Debugger;

/// <summary>What a shown debugger's overlay says, section by section.</summary>
public static class OverlayText
{
    public static string Of(MediationDebugger debugger, DebuggerSection section) =>
        (debugger.Overlay ?? throw new InvalidOperationException("The debugger has not been shown.")).Lines(section);

    /// <summary>The whole overlay, for failure messages.</summary>
    public static string All(MediationDebugger debugger) =>
        string.Join("\n", Enum.GetValues<DebuggerSection>().Select(s => $"[{s}]\n{Of(debugger, s)}"));
}

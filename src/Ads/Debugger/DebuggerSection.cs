namespace Ads.Debugger;

/// <summary>The parts of the debugger's overlay, top to bottom.</summary>
public enum DebuggerSection
{
    Server,
    Banner,
    Interstitial,
    Reward,
    Reports,
}

namespace Ads.Debugger;

/// <summary>The parts of the debugger's overlay, top to bottom.</summary>
internal enum DebuggerSection
{
    /// <summary>The ad server's address, this app's id there, what the server last did, the forced source.</summary>
    Server,

    /// <summary>The library's, adapters' and network SDKs' versions and the desktop test SDKs' modes.</summary>
    Versions,

    /// <summary>Banners: the source serving, the cached list, each source's state and last result.</summary>
    Banner,

    /// <summary>Interstitials, as <see cref="Banner"/>.</summary>
    Interstitial,

    /// <summary>Rewarded ads, as <see cref="Banner"/>.</summary>
    Reward,

    /// <summary>The last reports sent to the ad server, and whether it took them.</summary>
    Reports,
}

namespace Ads.Mediation;

/// <summary>What the last serving decision found out about the ad server and the network.</summary>
internal enum ServerReachability
{
    /// <summary>No decision has asked the server yet (or every one so far was a forced source).</summary>
    NotChecked,

    /// <summary>The server's base address answered.</summary>
    Online,

    /// <summary>The server did not answer; the public pages are being tried.</summary>
    Probing,

    /// <summary>The server did not answer but a public page did: the cached lists choose.</summary>
    ServerDown,

    /// <summary>Neither the server nor a public page answered: cached house ads serve.</summary>
    Offline,
}

namespace Ads.Mediation;

/// <summary>What the last exchange with the ad server (the start-up's lists, a serving decision) found out about it and the network.</summary>
internal enum ServerReachability
{
    /// <summary>Nothing has asked the server yet.</summary>
    NotChecked,

    /// <summary>The server answered: its base address, or a request for the start-up's lists.</summary>
    Online,

    /// <summary>The server did not answer; the public pages are being tried.</summary>
    Probing,

    /// <summary>The server did not answer but a public page did: the cached lists choose.</summary>
    ServerDown,

    /// <summary>Neither the server nor a public page answered: cached house ads serve.</summary>
    Offline,

    /// <summary>A list request of the start-up got no answer; no serving decision has tried the server since.</summary>
    ListsUnanswered,
}

namespace Engine.Net;

/// <summary>How a web request ended.</summary>
public enum HttpResult
{
    /// <summary>The request has not ended yet.</summary>
    InProgress,
    /// <summary>The server answered with a status below 400.</summary>
    Success,
    /// <summary>No HTTP exchange took place: refused, unresolved, dropped, or a reply over the size cap.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above, or with a redirect that may not be followed.</summary>
    ProtocolError,
}

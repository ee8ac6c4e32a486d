namespace Engine.Net;

public enum HttpResult
{
    InProgress,
    Success,
    /// <summary>No HTTP exchange took place: refused, unresolved, dropped, or a reply over the size cap.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above, or with a redirect that may not be followed.</summary>
    ProtocolError,
}

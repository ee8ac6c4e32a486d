namespace AdServer.Exchanges;

/// <summary>One form exchange of the protocol, answered at <see cref="Path"/>.</summary>
internal interface IExchange
{
    /// <summary>The request path under the base address, e.g. "AppAds/GetAds.php".</summary>
    string Path { get; }

    /// <summary>Answers one request; throws <see cref="MalformedRequestException"/> for a malformed form.</summary>
    Task HandleAsync(HttpContext context);
}

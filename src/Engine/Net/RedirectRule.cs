namespace Engine.Net;

/// <summary>Where a request may be redirected to.</summary>
internal enum RedirectRule
{
    /// <summary>Any http or https address (plain fetches).</summary>
    HttpOrHttps,

    /// <summary>Only the same scheme, host and port (form posts: their fields never go to another server).</summary>
    SameOrigin,
}

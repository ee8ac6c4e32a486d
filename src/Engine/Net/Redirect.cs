using System.Net;

namespace Engine.Net;

/// <summary>One redirect answer: where it leads, with which method, and whether the rule allows it.</summary>
internal static class Redirect
{
    public static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The method of the next request: 303, and 301 or 302 after a POST, continue as a GET without a body.</summary>
    public static HttpMethod NextMethod(HttpMethod method, HttpStatusCode status) =>
        status == HttpStatusCode.SeeOther || (method == HttpMethod.Post && status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found)
            ? HttpMethod.Get
            : method;

    /// <summary>Why the rule refuses a redirect from <paramref name="from"/> to <paramref name="to"/>, or null when it allows it.</summary>
    public static string? Refusal(RedirectRule rule, Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return "Redirect to an address that is not http or https refused: " + to;
        if (rule == RedirectRule.SameOrigin && !SameOrigin(from, to))
            return "Redirect of a form post to another origin refused: " + to.GetLeftPart(UriPartial.Authority);
        return null;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);
}

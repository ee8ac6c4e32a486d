using System.Collections;
using Engine.Net;

namespace Ads.Platform.Web;

/// <summary>
/// The ad system's web requests, as routines that a caller runs through <see cref="CoroutineWithData"/>.
/// Each first yields the pending request, then one outcome value. Failures never throw: a probe
/// yields false, a form post an error text that starts "ERROR: Download failed from ", a fetch null.
/// Creating a routine only records its arguments; nothing is sent until it is started.
/// </summary>
internal class Downloads
{
    public const string DownloadFailed = "ERROR: Download failed from ";

    /// <summary>
    /// Cap on a form post's reply. The server's documents are a few kilobytes (a house ad is some
    /// 550 bytes of XML); 512 KB holds hundreds of entries and is read within a few milliseconds,
    /// where a reply as large as a picture may be would hold up its frame for a third of a second.
    /// </summary>
    public const long MaxReplyTextBytes = 512 * 1024;

    private readonly HttpService http;

    /// <summary>Base address of the ad server, ending in "/"; set by the owner before any routine starts.</summary>
    public string serverLoc = "";

    public Downloads(HttpService http) => this.http = http ?? throw new ArgumentNullException(nameof(http));

    /// <summary>
    /// The full address of a request path: a location that contains "http" anywhere is used as it is;
    /// any other is appended to <see cref="serverLoc"/> with nothing in between.
    /// </summary>
    public string FullAddress(string LOC) => LOC.Contains("http", StringComparison.Ordinal) ? LOC : serverLoc + LOC;

    /// <summary>Whether a GET of the server base itself succeeds (any status of 400 or above counts as not).</summary>
    public IEnumerator CheckOnline() => Probe(() => serverLoc);

    /// <summary>Whether a GET of <paramref name="url"/> succeeds; the server base is not used.</summary>
    public IEnumerator CheckOnline(string url) => Probe(() => url);

    /// <summary>Posts <paramref name="FORM"/> and yields the reply text, or the error text on failure.</summary>
    public IEnumerator DownloadString(string LOC, WebForm FORM)
    {
        string address = FullAddress(LOC);
        var request = http.PostForm(address, FORM.Fields, MaxReplyTextBytes);
        yield return request;
        yield return request.Succeeded ? request.Text : DownloadFailed + address + "\n" + request.Error;
    }

    /// <summary>GETs a body and yields its bytes, or null on failure (never the error page).</summary>
    public IEnumerator DownloadData(string LOC) => DownloadData(LOC, http.MaxReplyBytes);

    /// <summary>The same, for a caller that knows its answer has at most <paramref name="maxBytes"/>: a longer body is a failure.</summary>
    public IEnumerator DownloadData(string LOC, long maxBytes)
    {
        var request = http.Get(FullAddress(LOC), maxBytes);
        yield return request;
        yield return request.Succeeded ? request.Data : null;
    }

    // The address is read when the routine starts, not when it is created.
    private IEnumerator Probe(Func<string> address)
    {
        var request = http.Get(address());
        yield return request;
        yield return request.Succeeded;
    }
}

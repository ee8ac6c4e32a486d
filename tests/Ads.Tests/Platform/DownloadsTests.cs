/*
 * Checks the routines of Downloads against a real loopback server: fetching bytes, posting a form
 * and testing whether an address answers. Each test prepares replies, runs a routine to its end
 * through RoutineHost and then looks at the result and at the requests the server recorded.
 * Failures come back as values, not exceptions: a post gives a text starting with "ERROR:", a
 * fetch gives null and CheckOnline gives false. The shared Downloads has "base/" as its server
 * address, so a joined path can be told from one used as it stands.
 */
using System.Collections;
using System.Text;
using Engine.Net;
using Ads.Platform.Web;

namespace Ads.Tests.Platform;

public sealed class DownloadsTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly RoutineHost host = new();
    private readonly Downloads downloads;

    public DownloadsTests()
    {
        downloads = new Downloads(host.Host.Context.Http) { serverLoc = server.Url("base/") };
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// A relative location is joined to the base, a full address is used unchanged, and an empty
    /// one means the base itself.
    /// </summary>
    public static TheoryData<string, string> Locations => new()
    {
        // LOC, path the server sees (absolute addresses are written with the server's own port below)
        { "AppAds/GetAds.php", "/base/AppAds/GetAds.php" },
        { "{server}pics/full.png", "/pics/full.png" },
        { "", "/base/" },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void Fetch_and_post_follow_the_location_rule(string loc, string expectedPath)
    {
        // The port is known only once the server runs, so the static rows carry a placeholder that
        // is replaced here.
        loc = loc.Replace("{server}", server.Url());
        // Replies are registered without the leading slash that recorded paths have.
        server.Reply(expectedPath.TrimStart('/'), 200, "<ok/>");

        var bytes = host.RunForResult(downloads.DownloadData(loc));
        var text = host.RunForResult(downloads.DownloadString(loc, new WebForm().AddField("a", "1")));

        Assert.Equal("<ok/>"u8.ToArray(), Assert.IsType<byte[]>(bytes));
        Assert.Equal("<ok/>", text);
        Assert.Equal(new[] { ("GET", expectedPath), ("POST", expectedPath) }, server.Requests.Select(r => (r.Method, r.Path)));
    }

    [Fact]
    public void A_relative_path_that_merely_contains_http_is_not_joined_to_the_base()
    {
        // This reply sits at the joined address, so a join would succeed and the test would
        // notice. The path is instead tried as it stands, which is no usable address, and nothing
        // reaches the server.
        server.Reply("base/pics/http_banner.png", 200, "picture");

        var bytes = host.RunForResult(downloads.DownloadData("pics/http_banner.png"));
        var text = host.RunForResult(downloads.DownloadString("pics/http_banner.png", new WebForm()));

        Assert.Null(bytes);
        Assert.StartsWith("ERROR: Download failed from pics/http_banner.png\n", Assert.IsType<string>(text));
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_http_error_gives_the_error_text_to_a_post_and_nothing_to_a_fetch(int status, string description)
    {
        // The error page's body must not appear in either result; the post reports only the
        // address and the status line.
        server.Reply("base/AppAds/GetAds.php", status, "<html>error page</html>");
        server.Reply("base/pic.png", status, "<html>error page</html>");

        var text = host.RunForResult(downloads.DownloadString("AppAds/GetAds.php", new WebForm()));
        var bytes = host.RunForResult(downloads.DownloadData("pic.png"));

        Assert.Equal("ERROR: Download failed from " + server.Url("base/AppAds/GetAds.php") + "\n" + description, text);
        Assert.Null(bytes);
    }

    [Fact]
    public void A_form_reply_longer_than_a_document_can_be_is_a_failed_download_but_a_picture_of_that_size_is_fetched()
    {
        // One byte over the limit is the smallest reply that a post has to reject. The same bytes
        // are then fetched whole, because the limit applies to text replies only.
        server.Reply("base/big", 200, new byte[Downloads.MaxReplyTextBytes + 1]);

        var text = host.RunForResult(downloads.DownloadString("big", new WebForm()));
        var bytes = host.RunForResult(downloads.DownloadData("big"));

        Assert.Equal(Downloads.DownloadFailed + server.Url("base/big") + $"\nReply exceeds the limit of {Downloads.MaxReplyTextBytes} bytes", text);
        Assert.Equal(Downloads.MaxReplyTextBytes + 1, Assert.IsType<byte[]>(bytes).Length);
    }

    [Fact]
    public void A_success_with_an_empty_body_gives_empty_text_and_empty_bytes()
    {
        server.Reply("base/AppAds/Report.php", 200, "");
        server.Reply("base/empty.png", 200, "");

        // Empty text and empty bytes mean success, so callers can tell them from the error text
        // and the null of a failure.
        Assert.Equal("", host.RunForResult(downloads.DownloadString("AppAds/Report.php", new WebForm())));
        Assert.Equal(Array.Empty<byte>(), host.RunForResult(downloads.DownloadData("empty.png")));
    }

    [Fact]
    public void A_refused_connection_is_a_failure_of_every_routine_not_an_exception()
    {
        // Held until the end of the test, because all four routines below run against its address.
        using var refusing = new RefusingAddress();
        string dead = refusing.Url;
        var offline = new Downloads(host.Host.Context.Http) { serverLoc = dead };

        Assert.Equal(false, host.RunForResult(offline.CheckOnline()));
        Assert.Equal(false, host.RunForResult(offline.CheckOnline(dead + "page")));
        Assert.Null(host.RunForResult(offline.DownloadData("pic.png")));
        Assert.Equal("ERROR: Download failed from " + dead + "AppAds/GetAds.php\nCannot connect to destination host",
            host.RunForResult(offline.DownloadString("AppAds/GetAds.php", new WebForm())));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(403, false)]
    [InlineData(503, false)]
    public void CheckOnline_gets_the_base_itself_and_counts_any_error_status_as_offline(int status, bool online)
    {
        // The body is of no interest; only the status decides the answer.
        server.Reply("base/", status, "whatever");

        Assert.Equal(online, host.RunForResult(downloads.CheckOnline()));
        var request = Assert.Single(server.Requests);
        // Exactly one GET, with no page name added to the base.
        Assert.Equal(("GET", "/base/"), (request.Method, request.Path));
    }

    [Fact]
    public void CheckOnline_of_an_address_ignores_the_server_base()
    {
        server.Reply("elsewhere", 200);

        // Only "elsewhere" has a reply, and the recorded path shows that "base/" was not put in
        // front of it.
        Assert.Equal(true, host.RunForResult(downloads.CheckOnline(server.Url("elsewhere"))));
        Assert.Equal("/elsewhere", Assert.Single(server.Requests).Path);
    }

    [Fact]
    public void A_routine_sends_nothing_until_started_yields_the_request_first_and_cannot_start_over()
    {
        server.Reply("base/x", 200, "body");
        // Calling an iterator method only creates the iterator; its body first runs when something
        // moves it on.
        IEnumerator routine = downloads.DownloadString("x", new WebForm());
        downloads.serverLoc = server.Url("base/"); // read when started, not when created
        Assert.Empty(server.Requests);

        var data = new CoroutineWithData(host.Runner, routine);
        // The routine yields its pending request, which lets the runner wait for it. The reply
        // text replaces it in result once the routine has ended.
        var pending = Assert.IsType<HttpOperation>(data.result); // the first step ran inside the constructor
        host.WaitFor(data.coroutine);

        Assert.True(pending.IsDone);
        Assert.Equal("body", data.result);
        // Iterators do not support Reset, so a second download needs a new routine.
        Assert.Throws<NotSupportedException>(routine.Reset);
    }

    [Fact]
    public void A_posted_form_is_url_encoded_utf8_in_field_order()
    {
        server.Reply("base/form", 200);
        // Field b is added before a to show that insertion order counts and nothing is sorted. The
        // value covers two-byte UTF-8 letters (ä becomes %C3%A4), a space (becomes +) and the
        // three characters &, = and +, which have to be escaped because they have a meaning in the
        // encoding itself.
        var form = new WebForm().AddField("b", "ä ö&=+").AddField("a", -7).AddField("Ad_Provider", "TarvikAds,AdMob");

        host.RunForResult(downloads.DownloadString("form", form));

        var request = Assert.Single(server.Requests);
        const string expected = "b=%C3%A4+%C3%B6%26%3D%2B&a=-7&Ad_Provider=TarvikAds%2CAdMob";
        Assert.Equal(Encoding.ASCII.GetBytes(expected), request.Body);
        // Encode must give the same text that went over the wire.
        Assert.Equal(expected, form.Encode());
        Assert.Equal("application/x-www-form-urlencoded", request.ContentType);
    }
}

/*
 * Runs the HTTP service against two loopback servers, whose different ports make them two origins.
 * The one shared through the class fixture answers /redirect with the status and target named in
 * the query; the other is started and disposed around each test and serves as the foreign target.
 * A refused redirect ends as a result with an error text and not as an exception, so the tests
 * await completion first and then read the operation.
 */
using System.Text;
using Engine.Net;
using Engine.Tests.Support;

namespace Engine.Tests.Net;

/// <summary>A GET follows redirects to http and https addresses; a form post stays within its origin.</summary>
public sealed class HttpRedirectTests : IClassFixture<LoopbackServerFixture>, IAsyncLifetime
{
    /// <summary>
    /// Bounds each wait, so that a request that never completes fails its test with a
    /// TimeoutException instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly LoopbackServer server;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits after the constructor and before the test
    /// method.
    /// </summary>
    private LoopbackServer other = null!;

    public HttpRedirectTests(LoopbackServerFixture fixture) => server = fixture.Server;

    public async Task InitializeAsync() => other = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await other.DisposeAsync();

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_get_follows_a_redirect_to_another_port(int status)
    {
        var get = new HttpService().Get(RedirectTo(status, other.Url("/hello")));
        await get.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.Success, get.Result);
        Assert.Equal(LoopbackServer.HelloBody, get.Text);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/picture.png")]
    public async Task A_get_follows_no_redirect_to_an_address_that_is_not_http_or_https(string target)
    {
        var get = new HttpService().Get(RedirectTo(302, target));
        await get.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.ProtocolError, get.Result);
        // The status is that of the redirect itself, the last reply received.
        Assert.Equal(302, get.ResponseCode);
        Assert.StartsWith("Redirect to an address that is not http or https refused: ", get.Error);
        Assert.Empty(get.Data);
    }

    /// <summary>
    /// By HTTP custom 301 and 303 turn a post into a GET, while 307 and 308 repeat it with its
    /// body. The refusal has to come in both cases.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_form_post_follows_no_redirect_to_another_port(int status)
    {
        var post = new HttpService().PostForm(RedirectTo(status, other.Url("/form")), Fields);
        await post.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.ProtocolError, post.Result);
        Assert.Equal(status, post.ResponseCode);
        Assert.Equal("Redirect of a form post to another origin refused: " + other.BaseAddress, post.Error);
        // Proves that the fields never reached the foreign server. This holds because the server
        // is new for each test, so no earlier post can have set LastForm.
        Assert.Null(other.LastForm);
    }

    [Fact]
    public async Task A_form_post_redirected_with_307_within_its_origin_is_posted_again_with_its_fields()
    {
        var post = new HttpService().PostForm(RedirectTo(307, server.Url("/form")), Fields);
        await post.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.Success, post.Result);
        Assert.Equal("thanks", post.Text);
        Assert.Equal("App=101&Ad_Type=1", Encoding.ASCII.GetString(server.LastForm!.Body));
    }

    [Fact]
    public async Task A_redirect_loop_ends_after_the_redirect_limit()
    {
        // No target is named, and the server is expected to keep redirecting; with a limit of 3
        // the fourth redirect ends the request.
        var get = new HttpService(new HttpLimits { MaxRedirects = 3 }).Get(server.Url("/redirect?status=302"));
        await get.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.ProtocolError, get.Result);
        Assert.Equal("More than 3 redirects", get.Error);
    }

    private static KeyValuePair<string, string>[] Fields => new[] { new KeyValuePair<string, string>("App", "101"), new("Ad_Type", "1") };

    /// <summary>
    /// Escaping keeps the target's own ':', '/', '?' and '&amp;' inside the one query parameter.
    /// </summary>
    private string RedirectTo(int status, string target) => server.Url($"/redirect?status={status}&to={Uri.EscapeDataString(target)}");
}

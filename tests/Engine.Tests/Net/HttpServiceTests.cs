/*
 * Checks how the HTTP service turns replies, refusals and failures into a finished operation with
 * a result, a status, an error text and a body. Several tests call a loopback server shared
 * through the class fixture, while two put their own message handler under the client and so need
 * no network. A request hands back its operation at once, and its fields are read only after it is
 * done. Tests wait for that by awaiting the completion with a time limit, or, in one case, by
 * running frames until a coroutine has resumed.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Net;
using Engine.Tests.Support;

namespace Engine.Tests.Net;

public sealed class HttpServiceTests : IClassFixture<LoopbackServerFixture>
{
    /// <summary>
    /// Bounds each wait in real time, so that an operation that never completes fails its test
    /// instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly LoopbackServer server;

    public HttpServiceTests(LoopbackServerFixture fixture) => server = fixture.Server;

    [Fact]
    public async Task A_200_reply_brings_its_body()
    {
        var operation = new HttpService().Get(server.Url("/hello"));
        await operation.Completion.WaitAsync(Patience);

        Assert.True(operation.IsDone);
        Assert.Equal(HttpResult.Success, operation.Result);
        Assert.True(operation.Succeeded);
        Assert.Equal(200, operation.ResponseCode);
        Assert.Null(operation.Error);
        Assert.Equal(LoopbackServer.HelloBody, operation.Text);
    }

    [Theory]
    [InlineData("/missing", 404, "HTTP/1.1 404 Not Found", "no such page")]
    [InlineData("/broken", 500, "HTTP/1.1 500 Internal Server Error", "it broke")]
    public async Task An_error_status_is_a_protocol_error_with_status_and_error_text(string path, int status, string error, string page)
    {
        var operation = new HttpService().Get(server.Url(path));
        await operation.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.ProtocolError, operation.Result);
        Assert.False(operation.Succeeded);
        Assert.Equal(status, operation.ResponseCode);
        // The error text has the form of the reply's status line: version, code and reason.
        Assert.Equal(error, operation.Error);
        // An error status still delivers the page that came with it, unlike a connection error,
        // which leaves the data empty.
        Assert.Equal(page, operation.Text);
    }

    [Fact]
    public async Task Sends_start_off_the_caller_s_thread_one_after_another_in_the_order_asked_for()
    {
        var handler = new Recorder();
        var http = new HttpService(client: new HttpClient(handler));
        // Gets on even and posts on odd numbers, so the order can hold only if both kinds of
        // request pass through the same queue.
        var operations = Enumerable.Range(0, 40).Select(i => i % 2 == 0
            ? http.Get(server.Url("/hello?n=" + i))
            : http.PostForm(server.Url("/hello?n=" + i), new[] { KeyValuePair.Create("n", i.ToString()) })).ToArray();

        await Task.WhenAll(operations.Select(o => o.Completion)).WaitAsync(Patience);

        // Compared position by position: request 0 must reach the handler first and request 39
        // last.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "n=" + i), handler.Queries);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, handler.Threads);
    }

    // Notes each request as the client's send reaches it, then answers it without a network.
    private sealed class Recorder : HttpMessageHandler
    {
        /// <summary>
        /// Sends may arrive on different threads and List is not thread-safe. Adding to both lists
        /// under one lock also keeps them matched, entry by entry.
        /// </summary>
        private readonly object gate = new();

        public List<string> Queries { get; } = new();

        public List<int> Threads { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (gate)
            {
                // Uri.Query starts with the question mark, so "?n=5" is stored as "n=5".
                Queries.Add(request.RequestUri!.Query.TrimStart('?'));
                Threads.Add(Environment.CurrentManagedThreadId);
            }
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") });
        }
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        var operation = new HttpService().Get($"http://127.0.0.1:{UnusedPort()}/hello");
        await operation.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.ConnectionError, operation.Result);
        // No HTTP reply came in, so there is no status to report and the code stays 0.
        Assert.Equal(0, operation.ResponseCode);
        Assert.Equal("Cannot connect to destination host", operation.Error);
        Assert.Empty(operation.Data);
    }

    /// <summary>
    /// A chunked reply does not announce its length in a header, so the cap must also hold while
    /// the body is being read.
    /// </summary>
    [Theory]
    [InlineData("/large")]
    [InlineData("/large-chunked")]
    public async Task A_reply_over_the_cap_is_a_connection_error(string path)
    {
        var capped = new HttpService(new HttpLimits { MaxReplyBytes = 1024 }).Get(server.Url(path));
        // A cap of exactly the body's size lets it through: the limit is inclusive.
        var roomy = new HttpService(new HttpLimits { MaxReplyBytes = LoopbackServer.LargeSize }).Get(server.Url(path));
        await Task.WhenAll(capped.Completion, roomy.Completion).WaitAsync(Patience);

        Assert.Equal(HttpResult.ConnectionError, capped.Result);
        Assert.Contains("1024", capped.Error);
        // What was read before the cap was hit is not handed out as if it were the reply.
        Assert.Empty(capped.Data);
        Assert.Equal(HttpResult.Success, roomy.Result);
        Assert.Equal(LoopbackServer.LargeSize, roomy.Data.Length);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void An_address_that_is_not_http_fails_at_once(string url)
    {
        var operation = new HttpService().Get(url);
        // Nothing is awaited here: the address is rejected before a transfer starts, so the
        // operation is already done when Get returns.
        Assert.True(operation.IsDone);
        Assert.Equal(HttpResult.ConnectionError, operation.Result);
        Assert.NotNull(operation.Error);
    }

    [Fact]
    public async Task A_form_post_sends_its_fields_in_order_url_encoded_as_UTF8()
    {
        var fields = new[]
        {
            new KeyValuePair<string, string>("zone", "banner"),
            new KeyValuePair<string, string>("app", "Space & Time"),
            new KeyValuePair<string, string>("név", "é=1+1"),
            new KeyValuePair<string, string>("empty", ""),
        };
        var operation = new HttpService().PostForm(server.Url("/form"), fields);
        await operation.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.Success, operation.Result);
        Assert.Equal("thanks", operation.Text);
        var request = server.LastForm!;
        Assert.Equal("application/x-www-form-urlencoded", request.ContentType);
        // A space becomes '+', so a real '+' has to become %2B; '&' and '=' turn into %26 and %3D,
        // as they would otherwise split fields. The letter é is two bytes in UTF-8, %C3%A9, in
        // names as well as values. An empty value keeps its name and equals sign.
        Assert.Equal("zone=banner&app=Space+%26+Time&n%C3%A9v=%C3%A9%3D1%2B1&empty=", Encoding.ASCII.GetString(request.Body));
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_after_the_reply_is_in()
    {
        var host = Hosts.WithScene();
        var owner = host.Scene.CreateObject("Loader").AddComponent<Loader>();
        // StartCoroutine runs the routine up to its first yield right away, which is why the
        // operation already exists on the next line while the text is still missing.
        owner.StartCoroutine(owner.Load(server.Url("/hello")));
        Assert.NotNull(owner.Operation);
        Assert.Null(owner.SeenText);

        // Frames have to keep running, since the routine resumes within one, but the reply arrives
        // in real time, hence the real timeout.
        Assert.True(host.RunUntil(() => owner.SeenText is not null, realTimeout: Patience));

        Assert.True(owner.WasDoneWhenResumed);
        Assert.Equal(LoopbackServer.HelloBody, owner.SeenText);
        // A finished request must also leave the service's count of pending ones.
        Assert.Equal(0, host.Context.Http.PendingCount);
    }

    [Fact]
    public async Task An_unforeseen_failure_of_the_transfer_still_completes_the_operation()
    {
        using var client = new HttpClient(new FailingHandler());
        var operation = new HttpService(client: client).Get(server.Url("/hello"));
        // The await would rethrow if the completion task had faulted, so getting past it shows
        // that the exception was turned into a result.
        await operation.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.ConnectionError, operation.Result);
        Assert.Contains("handler gave up", operation.Error);
    }

    /// <summary>
    /// Finds a port with no listener by letting the system choose a free one (port 0), noting its
    /// number and closing the listener again.
    /// </summary>
    private static int UnusedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Has to be read while the listener is active; before Start and after Stop the endpoint
        // still shows the requested port 0.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private sealed class Loader : Component
    {
        public HttpOperation? Operation { get; private set; }

        public string? SeenText { get; private set; }

        public bool WasDoneWhenResumed { get; private set; }

        /// <summary>
        /// Sends the request and suspends on the operation itself. The lines after the yield store
        /// what the routine finds on resuming, so the test can tell whether it was woken too early.
        /// </summary>
        public IEnumerator Load(string url)
        {
            Operation = Context.Http.Get(url);
            yield return Operation;
            // Noted immediately on resuming; reading IsDone later from the test could not show an
            // early wake-up.
            WasDoneWhenResumed = Operation.IsDone;
            SeenText = Operation.Text;
        }
    }

    /// <summary>Fails every request the way no network error does.</summary>
    private sealed class FailingHandler : HttpMessageHandler
    {
        /// <summary>
        /// Throws from the call itself, before any task exists, so the service has to cope with a
        /// failure outside the usual request errors.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new InvalidOperationException("handler gave up");
    }
}

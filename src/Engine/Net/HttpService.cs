using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// GET and URL-encoded form POST as pending operations, all on one shared HttpClient.
/// Failures never throw: they complete the operation with a connection or protocol error.
/// Every request is held to the <see cref="HttpLimits"/>: its body is capped, it ends within a
/// whole-request time and fails sooner when its body stalls. Redirects are followed here, not by
/// the client: a GET to any http or https address, a form post only within its own origin.
/// </summary>
public sealed class HttpService
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = false,
    })
    {
        // The limits of each request take the place of the client's single timeout.
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private readonly HttpClient client;
    private readonly TimeProvider clock;
    private readonly Queue<(HttpOperation Operation, RequestPlan Plan)> toStart = new();
    private bool starting;
    private int pending;
    private long started;

    /// <param name="limits">Bounds on every request; <see cref="HttpLimits.Default"/> when null.</param>
    /// <param name="client">A client of the caller's; it must not follow redirects itself, or the redirect rules cannot hold.</param>
    /// <param name="clock">What the time limits are measured on; the system's when null.</param>
    public HttpService(HttpLimits? limits = null, HttpClient? client = null, TimeProvider? clock = null)
    {
        Limits = limits ?? HttpLimits.Default;
        Limits.Check();
        this.client = client ?? SharedClient.Value;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The bounds every request of this service is held to.</summary>
    public HttpLimits Limits { get; }

    /// <summary>The cap on a reply body (<see cref="HttpLimits.MaxReplyBytes"/>).</summary>
    public long MaxReplyBytes => Limits.MaxReplyBytes;

    /// <summary>Operations started and not yet completed.</summary>
    internal int PendingCount => Volatile.Read(ref pending);

    /// <summary>Operations started so far; with <see cref="PendingCount"/> it tells a quiet spell from one whose request came and went between two looks.</summary>
    internal long StartedCount => Interlocked.Read(ref started);

    /// <summary>Starts a GET of <paramref name="url"/>; yield the operation from a routine to wait for its reply.</summary>
    public HttpOperation Get(string url) => Get(url, Limits.MaxReplyBytes);

    /// <summary>A GET whose body is capped lower than the service's cap, for a caller that knows how large its answer can be.</summary>
    public HttpOperation Get(string url, long maxReplyBytes) =>
        Send(HttpMethod.Get, url, contentFactory: null, RedirectRule.HttpOrHttps, Math.Min(maxReplyBytes, Limits.MaxReplyBytes));

    /// <summary>Posts the fields, in order, as an application/x-www-form-urlencoded UTF-8 body.</summary>
    public HttpOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) => PostForm(url, fields, Limits.MaxReplyBytes);

    /// <summary>A form post whose reply is capped lower than the service's cap.</summary>
    public HttpOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, long maxReplyBytes)
    {
        var kept = fields.ToArray();
        return Send(HttpMethod.Post, url, () => new FormUrlEncodedContent(kept), RedirectRule.SameOrigin, Math.Min(maxReplyBytes, Limits.MaxReplyBytes));
    }

    private HttpOperation Send(HttpMethod method, string url, Func<HttpContent>? contentFactory, RedirectRule rule, long maxReplyBytes)
    {
        Interlocked.Increment(ref started);
        var operation = new HttpOperation(method.Method, url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            operation.Complete(HttpResult.ConnectionError, 0, Array.Empty<byte>(), $"Malformed or unsupported address: {url}");
            return operation;
        }
        Interlocked.Increment(ref pending);
        StartOnWorker(operation, new RequestPlan(method, uri, contentFactory, rule, maxReplyBytes));
        return operation;
    }

    // Even the part of a send before its first wait (the request built, the form encoded, a connection
    // looked up or begun) costs a frame a millisecond or more, so sends start on a worker: one at a
    // time, in the order they were asked for, as they would on the caller's thread.
    private void StartOnWorker(HttpOperation operation, RequestPlan plan)
    {
        lock (toStart)
        {
            toStart.Enqueue((operation, plan));
            if (starting)
                return;
            starting = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static service => service.StartQueued(), this, preferLocal: false);
    }

    private void StartQueued()
    {
        while (true)
        {
            (HttpOperation Operation, RequestPlan Plan) next;
            lock (toStart)
            {
                if (!toStart.TryDequeue(out next))
                {
                    starting = false;
                    return;
                }
            }
            _ = Run(next.Operation, next.Plan);
        }
    }

    private async Task Run(HttpOperation operation, RequestPlan plan)
    {
        using var whole = new CancellationTokenSource(Limits.RequestTimeout, clock);
        using var stall = new CancellationTokenSource(Timeout.InfiniteTimeSpan, clock);
        using var body = CancellationTokenSource.CreateLinkedTokenSource(whole.Token, stall.Token);
        try
        {
            var method = plan.Method;
            var uri = plan.Uri;
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(method, uri) { Content = method == HttpMethod.Post ? plan.ContentFactory?.Invoke() : null };
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, whole.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (Redirect.IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
                {
                    var target = new Uri(uri, location);
                    string? refusal = redirects >= Limits.MaxRedirects
                        ? $"More than {Limits.MaxRedirects} redirects"
                        : Redirect.Refusal(plan.Rule, uri, target);
                    if (refusal is not null)
                    {
                        operation.Complete(HttpResult.ProtocolError, code, Array.Empty<byte>(), refusal);
                        return;
                    }
                    method = Redirect.NextMethod(method, response.StatusCode);
                    uri = target;
                    continue;
                }
                var data = await ReadCapped(response, plan.MaxReplyBytes, stall, body.Token).ConfigureAwait(false);
                if (data is null)
                    operation.Complete(HttpResult.ConnectionError, code, Array.Empty<byte>(), $"Reply exceeds the limit of {plan.MaxReplyBytes} bytes");
                else if (code >= 400)
                    operation.Complete(HttpResult.ProtocolError, code, data, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd());
                else
                    operation.Complete(HttpResult.Success, code, data, null);
                return;
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the operation must complete: a routine waits on it.
            string error = whole.IsCancellationRequested ? $"Request timeout: no complete reply within {Seconds(Limits.RequestTimeout)}"
                : stall.IsCancellationRequested ? $"Reply stalled: no data for {Seconds(Limits.BodyStallTimeout)}"
                : Describe(e);
            operation.Complete(HttpResult.ConnectionError, 0, Array.Empty<byte>(), error);
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    // Reads the body in chunks; each read must bring data within the stall limit.
    private async Task<byte[]?> ReadCapped(HttpResponseMessage response, long maxReplyBytes, CancellationTokenSource stall, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > maxReplyBytes)
            return null;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            stall.CancelAfter(Limits.BodyStallTimeout);
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
                break;
            if (buffer.Length + read > maxReplyBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        stall.CancelAfter(Timeout.InfiniteTimeSpan);
        return buffer.ToArray();
    }

    private static string Seconds(TimeSpan span) => $"{span.TotalSeconds:0.###} s";

    private static string Describe(Exception e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return socket.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "Cannot connect to destination host",
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
                    SocketError.TimedOut => "Request timeout",
                    _ => "Network error: " + socket.Message,
                };
            }
        }
        return e is TaskCanceledException or OperationCanceledException ? "Request timeout" : "Network error: " + e.Message;
    }

    private sealed record RequestPlan(HttpMethod Method, Uri Uri, Func<HttpContent>? ContentFactory, RedirectRule Rule, long MaxReplyBytes);
}

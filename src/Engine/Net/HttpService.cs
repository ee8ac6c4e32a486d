using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// GET and URL-encoded form POST as pending operations, all on one shared HttpClient.
/// Failures never throw: they complete the operation with a connection or protocol error.
/// Reply bodies are capped; a reply over the cap is a connection error.
/// </summary>
public sealed class HttpService
{
    /// <summary>Default cap on a reply body: generous for a picture sheet, bounded for a misbehaving server.</summary>
    public const long DefaultMaxReplyBytes = 32L * 1024 * 1024;

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    }));

    private readonly HttpClient client;
    private int pending;

    public HttpService(long maxReplyBytes = DefaultMaxReplyBytes, HttpClient? client = null)
    {
        if (maxReplyBytes <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxReplyBytes));
        MaxReplyBytes = maxReplyBytes;
        this.client = client ?? SharedClient.Value;
    }

    public long MaxReplyBytes { get; }

    /// <summary>Operations started and not yet completed.</summary>
    public int PendingCount => Volatile.Read(ref pending);

    public HttpOperation Get(string url) => Send(HttpMethod.Get, url, content: null);

    /// <summary>Posts the fields, in order, as an application/x-www-form-urlencoded UTF-8 body.</summary>
    public HttpOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields));

    private HttpOperation Send(HttpMethod method, string url, HttpContent? content)
    {
        var operation = new HttpOperation(method.Method, url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            operation.Complete(HttpResult.ConnectionError, 0, Array.Empty<byte>(), $"Malformed or unsupported address: {url}");
            return operation;
        }
        Interlocked.Increment(ref pending);
        _ = Run(operation, new HttpRequestMessage(method, uri) { Content = content });
        return operation;
    }

    private async Task Run(HttpOperation operation, HttpRequestMessage request)
    {
        try
        {
            using (request)
            using (var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false))
            {
                var body = await ReadCapped(response).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (body is null)
                    operation.Complete(HttpResult.ConnectionError, code, Array.Empty<byte>(), $"Reply exceeds the limit of {MaxReplyBytes} bytes");
                else if (code >= 400)
                    operation.Complete(HttpResult.ProtocolError, code, body, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd());
                else
                    operation.Complete(HttpResult.Success, code, body, null);
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the operation must complete: a routine waits on it.
            operation.Complete(HttpResult.ConnectionError, 0, Array.Empty<byte>(), Describe(e));
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    private async Task<byte[]?> ReadCapped(HttpResponseMessage response)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
            return null;
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxReplyBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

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
}

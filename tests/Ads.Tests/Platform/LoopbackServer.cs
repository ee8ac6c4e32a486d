using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ads.Tests.Platform;

/// <summary>
/// A real HTTP server on loopback that answers from a table of paths and records every request.
/// A path can also be given a handler of its own, for a server that misbehaves; requests are
/// answered concurrently, so one that never ends holds up no other.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> replies = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Func<HttpListenerResponse, CancellationToken, Task>> handlers = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly Task loop;

    public LoopbackServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/" followed by <paramref name="path"/>.</summary>
    public string Url(string path = "") => $"http://127.0.0.1:{Port}/{path}";

    public IReadOnlyList<RecordedRequest> Requests => requests.ToArray();

    /// <summary>Answers requests for <paramref name="path"/> (without the leading "/"); anything else gets 404.</summary>
    public void Reply(string path, int status, string body = "") => Reply(path, status, Encoding.UTF8.GetBytes(body));

    public void Reply(string path, int status, byte[] body)
    {
        handlers.TryRemove("/" + path, out _);
        replies["/" + path] = (status, body);
    }

    /// <summary>Answers requests for <paramref name="path"/> with <paramref name="handler"/>; its token is cancelled when the server stops.</summary>
    public void Handle(string path, Func<HttpListenerResponse, CancellationToken, Task> handler)
    {
        replies.TryRemove("/" + path, out _);
        handlers["/" + path] = handler;
    }

    /// <summary>Headers and the first bytes of a body of <paramref name="declaredLength"/>, then nothing until the server stops.</summary>
    public void Stall(string path, int declaredLength = 1000) => Handle(path, async (response, stop) =>
    {
        response.ContentLength64 = declaredLength;
        await response.OutputStream.WriteAsync(new byte[16], stop);
        await response.OutputStream.FlushAsync(stop);
        await Task.Delay(Timeout.Infinite, stop);
    });

    /// <summary>No answer at all until the server stops.</summary>
    public void Silent(string path) => Handle(path, (_, stop) => Task.Delay(Timeout.Infinite, stop));

    /// <summary>Answers <paramref name="status"/> with a Location header of <paramref name="location"/>.</summary>
    public void Redirect(string path, int status, string location) => Handle(path, (response, _) =>
    {
        response.StatusCode = status;
        response.RedirectLocation = location;
        response.ContentLength64 = 0;
        return Task.CompletedTask;
    });

    /// <summary>A loopback port that nothing listens on.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            string path = context.Request.Url!.AbsolutePath;
            requests.Enqueue(new RecordedRequest(context.Request.HttpMethod, path, context.Request.ContentType, body.ToArray()));
            if (handlers.TryGetValue(path, out var handler))
            {
                await handler(context.Response, stopping.Token);
            }
            else
            {
                var (status, reply) = replies.TryGetValue(path, out var found) ? found : (404, Encoding.UTF8.GetBytes("no such page"));
                context.Response.StatusCode = status;
                context.Response.ContentLength64 = reply.Length;
                await context.Response.OutputStream.WriteAsync(reply);
            }
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException or IOException)
        {
            // The client gave up or the server is stopping.
        }
    }
}

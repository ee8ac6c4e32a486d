using System.Text;
using Engine.Routines;

namespace Engine.Net;

/// <summary>
/// A web request in flight. A routine yields it to resume once the reply (or the failure) is in.
/// The fields are written by the transfer before <see cref="IsDone"/> turns true and are read on
/// the main thread only after that.
/// </summary>
public sealed class HttpOperation : IPendingOperation
{
    private static readonly byte[] NoBytes = Array.Empty<byte>();
    private volatile bool isDone;
    private string? text;

    internal HttpOperation(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>The HTTP method: "GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>True once the reply, or the failure, is in.</summary>
    public bool IsDone => isDone;

    /// <summary>How the request ended; <see cref="HttpResult.InProgress"/> until it has.</summary>
    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>The HTTP status, or 0 when no exchange took place.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, for example "HTTP/1.1 404 Not Found" or "Cannot connect to destination host"; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The reply body (also kept for an HTTP error, where it is the error page).</summary>
    public byte[] Data { get; private set; } = NoBytes;

    /// <summary>The reply body decoded as UTF-8.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Data);

    /// <summary>True when the request ended with a reply of status below 400.</summary>
    public bool Succeeded => Result == HttpResult.Success;

    /// <summary>Completes when the operation does; for tests and tools off the main thread.</summary>
    public Task Completion => completion.Task;

    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal void Complete(HttpResult result, int code, byte[] data, string? error)
    {
        Result = result;
        ResponseCode = code;
        Data = data;
        Error = error;
        isDone = true;
        completion.TrySetResult();
    }
}

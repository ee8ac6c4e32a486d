namespace Ads.Tests.House;

/// <summary>Sits in front of the real HTTP handler and notes every request in the order the client sends them.</summary>
public sealed class RequestLog : DelegatingHandler
{
    private readonly List<SentRequest> requests = new();

    public RequestLog()
        : base(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
    }

    public IReadOnlyList<SentRequest> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    public IReadOnlyList<SentRequest> Posts(string path) => Requests.Where(r => r.IsPost(path)).ToArray();

    public IReadOnlyList<string> PictureGets => Requests.Where(r => r.Method == "GET").Select(r => r.Path).ToArray();

    public void Clear()
    {
        lock (requests) requests.Clear();
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Form contents are buffered, so reading them here leaves them intact for sending.
        string body = request.Content is null ? "" : request.Content.ReadAsStringAsync(cancellationToken).GetAwaiter().GetResult();
        lock (requests)
            requests.Add(new SentRequest(request.Method.Method, request.RequestUri!.AbsolutePath.TrimStart('/'), SentRequest.ParseForm(body)));
        return base.SendAsync(request, cancellationToken);
    }
}

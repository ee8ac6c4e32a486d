using AdServer.Faults;

namespace AdServer.Tests.Support;

/// <summary>A reference ad server on a free loopback port with its own temporary report database, and a client for it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly TempFolder folder;

    private RunningServer(ReferenceAdServer server, TempFolder folder)
    {
        Server = server;
        this.folder = folder;
        Client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public ReferenceAdServer Server { get; }

    public HttpClient Client { get; }

    public string DatabasePath => Server.DatabasePath;

    public static async Task<RunningServer> StartAsync(string? dataFolder = null, AdServerFaults? faults = null)
    {
        var folder = new TempFolder();
        var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DataFolder = dataFolder,
            DatabasePath = folder.File("reports.db"),
            Faults = faults ?? AdServerFaults.None,
        });
        return new RunningServer(server, folder);
    }

    public Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        Client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    public async Task<string> PostTextAsync(string path, params (string Name, string Value)[] fields)
    {
        using var response = await PostAsync(path, fields);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Posts a form whose answer must be a document, not a refusal, and reads it.</summary>
    public async Task<System.Xml.Linq.XDocument> PostXmlAsync(string path, params (string Name, string Value)[] fields)
    {
        var text = await PostTextAsync(path, fields);
        Assert.DoesNotContain("ERROR", text, StringComparison.Ordinal);
        return SafeXml.Parse(text);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        folder.Dispose();
    }
}

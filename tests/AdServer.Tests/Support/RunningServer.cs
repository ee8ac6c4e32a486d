/*
 * Starts a reference ad server for a test and bundles it with its store, its captured log and an
 * HTTP client. StartAsync is the way in: it creates the store, starts the server on the store's
 * location and hands both to the private constructor, which points the client at the address the
 * server reports. The post helpers build on one another, from the raw response to checked text to
 * parsed XML. The instance owns what it bundles, so disposing it ends the client, the server and
 * the store.
 */
using AdServer.Faults;
using Microsoft.Extensions.Logging;

namespace AdServer.Tests.Support;

/// <summary>A reference ad server on a free loopback port with its own empty report store, its log kept, and a client for it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(ReferenceAdServer server, TestStore store, CapturedLog log)
    {
        Server = server;
        Store = store;
        Log = log;
        Client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public ReferenceAdServer Server { get; }

    public TestStore Store { get; }

    public CapturedLog Log { get; }

    public HttpClient Client { get; }

    public string DatabasePath => Server.DatabasePath;

    public static async Task<RunningServer> StartAsync(
        string? dataFolder = null, AdServerFaults? faults = null, StoreKind store = StoreKind.Sqlite, TimeSpan? catalogueCheckInterval = null,
        AdServerNetwork? network = null, LogLevel logLevel = LogLevel.Information)
    {
        var created = TestStore.Create(store);
        var log = new CapturedLog();
        try
        {
            // Port 0 leaves the choice of a free port to the system, so servers can run side by
            // side. Without an interval from the caller, the catalogue check gets an infinite one.
            var server = await ReferenceAdServer.StartAsync(new AdServerOptions
            {
                Port = 0,
                DataFolder = dataFolder,
                DatabasePath = created.Location,
                Faults = faults ?? AdServerFaults.None,
                CatalogueCheckInterval = catalogueCheckInterval ?? Timeout.InfiniteTimeSpan,
                LoggerProvider = log,
                MinimumLogLevel = logLevel,
                Network = network ?? new AdServerNetwork(),
            });
            return new RunningServer(server, created, log);
        }
        catch
        {
            // No RunningServer exists yet to own the store when the start fails, so it is disposed
            // here before the exception goes on to the test.
            created.Dispose();
            throw;
        }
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
        // A refusal can arrive with status 200, which PostTextAsync accepts, so the text is
        // checked before parsing.
        Assert.DoesNotContain("ERROR", text, StringComparison.Ordinal);
        return SafeXml.Parse(text);
    }

    public async ValueTask DisposeAsync()
    {
        // The store goes last because the server writes to it until it has stopped.
        Client.Dispose();
        await Server.DisposeAsync();
        Store.Dispose();
    }
}

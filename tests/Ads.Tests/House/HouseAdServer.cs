using System.Text.Json.Nodes;
using AdServer;
using Ads.Tests.Platform;

namespace Ads.Tests.House;

/// <summary>
/// The reference ad server on a free loopback port, serving a copy of its sample catalogue that a
/// test may edit first, with its report database in a temporary folder.
/// </summary>
public sealed class HouseAdServer : IAsyncDisposable
{
    private readonly TempFolder folder;

    private HouseAdServer(TempFolder folder, ReferenceAdServer server)
    {
        this.folder = folder;
        Server = server;
    }

    public ReferenceAdServer Server { get; }

    public string BaseAddress => Server.BaseAddress.ToString();

    /// <summary>The data folder served, holding "catalogue.json" and "pictures/".</summary>
    public string DataFolder => Server.DataFolder;

    public static async Task<HouseAdServer> StartAsync(Action<JsonObject>? editCatalogue = null)
    {
        var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, "pictures"));
        foreach (var picture in Directory.GetFiles(Path.Combine(AdServerDefaults.SampleDataFolder, "pictures")))
            File.Copy(picture, Path.Combine(data, "pictures", Path.GetFileName(picture)));
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(AdServerDefaults.SampleDataFolder, "catalogue.json")))!.AsObject();
        editCatalogue?.Invoke(catalogue);
        File.WriteAllText(Path.Combine(data, "catalogue.json"), catalogue.ToJsonString());

        var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DataFolder = data,
            DatabasePath = Path.Combine(folder.Path, "reports.db"),
        });
        return new HouseAdServer(folder, server);
    }

    /// <summary>The bytes of a catalogue picture, as the server sends it.</summary>
    public byte[] Picture(string name) => File.ReadAllBytes(Path.Combine(DataFolder, "pictures", name));

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        folder.Dispose();
    }
}

using AdServer;
using AdServer.Faults;
using Engine.Core;
using Ads.Mediation;
using Ads.Tests.Platform;

namespace Ads.Tests.Mediation;

/// <summary>
/// For a scene that builds its own ad facade: the reference ad server on a free port with its
/// report database in a temporary folder, the scene's data folder beside it, house-ad settings
/// that point at the server, and recording modules with dead loopback probe pages for its manager.
/// </summary>
internal sealed class SceneAdServer : IAsyncDisposable
{
    private readonly TempFolder folder = new();
    private readonly RefusingAddress deadPages = new();
    private ReferenceAdServer? server;

    public ModuleRecorder Modules { get; } = new();

    public string DataFolder => Path.Combine(folder.Path, "data");

    public async Task StartAsync() =>
        server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder.Path, "reports.db") });

    /// <summary>Registers house-ad settings for the Google app that talk to the server; call before the scene loads.</summary>
    public void UseHouseSettings(EngineContext context)
    {
        string address = Server.BaseAddress.AbsoluteUri;
        context.Resources.Register("TarvikAdSettings", $$"""{ "AndroidAppId": "101", "TargetServer": "{{address}}", "DevServer": "{{address}}" }""");
    }

    /// <summary>The server's fault, changed at any time.</summary>
    public AdServerFaults Faults
    {
        get => Server.Faults;
        set => Server.Faults = value;
    }

    private ReferenceAdServer Server => server ?? throw new InvalidOperationException("The server has not been started.");

    /// <summary>Hands the manager recording modules and probe pages nothing answers; call before its start-up ends.</summary>
    public void Wire(TarvikAdManager manager)
    {
        manager.moduleFactory = Modules.Create;
        DeadProbes(manager);
    }

    /// <summary>Gives the manager probe pages nothing answers, and leaves it its real modules.</summary>
    public void DeadProbes(TarvikAdManager manager) =>
        manager.firstProbePage = manager.secondProbePage = deadPages.Url;

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
        deadPages.Dispose();
        folder.Dispose();
    }
}

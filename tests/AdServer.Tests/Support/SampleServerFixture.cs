using AdServer.Catalogue;

namespace AdServer.Tests.Support;

/// <summary>One server on the shipped sample data, shared by the tests of a class that do not change it.</summary>
public sealed class SampleServerFixture : IAsyncLifetime
{
    private RunningServer? running;

    public RunningServer Running => running ?? throw new InvalidOperationException("not started");

    /// <summary>The sample catalogue as the loader reads it, to check replies against.</summary>
    internal AdCatalogue Catalogue { get; } = CatalogueLoader.Load(AdServerDefaults.SampleDataFolder);

    public async Task InitializeAsync() => running = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        if (running is not null)
        {
            await running.DisposeAsync();
        }
    }
}

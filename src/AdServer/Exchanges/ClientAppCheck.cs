using AdServer.Catalogue;

namespace AdServer.Exchanges;

/// <summary>Finds the app a request speaks for, or the reason to refuse it.</summary>
internal static class ClientAppCheck
{
    public static string? RefusalFor(AdCatalogue catalogue, string appId) =>
        catalogue.TryGetClientApp(appId, out _) ? null : $"unknown app \"{appId}\"";

    public static string? RefusalFor(AdCatalogue catalogue, string appId, string device)
    {
        if (!catalogue.TryGetClientApp(appId, out var app))
        {
            return $"unknown app \"{appId}\"";
        }

        return app.Device == device ? null : $"app \"{appId}\" is registered for device \"{app.Device}\", not \"{device}\"";
    }
}

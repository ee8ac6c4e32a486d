/*
 * Holds one clientApps item as read, null where a key is absent.
 */
namespace AdServer.Catalogue.Document;

internal sealed class ClientAppEntry
{
    public string? AppId { get; set; }

    public string? Device { get; set; }

    public string? Name { get; set; }
}

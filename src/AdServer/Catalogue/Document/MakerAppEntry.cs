/*
 * Holds one makerApps item as read, with nulls left for CatalogueReader to report.
 */
namespace AdServer.Catalogue.Document;

internal sealed class MakerAppEntry
{
    public string? AppAdId { get; set; }

    public string? AppId { get; set; }

    public string? Name { get; set; }

    public string? Icon { get; set; }

    public int? IconVersion { get; set; }
}

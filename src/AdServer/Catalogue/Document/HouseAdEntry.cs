/*
 * Holds one house banner or interstitial as read; nullable numbers let CatalogueReader tell a
 * missing value from 0.
 */
namespace AdServer.Catalogue.Document;

internal sealed class HouseAdEntry
{
    public string? AdId { get; set; }

    public string? Promotes { get; set; }

    public string? Link { get; set; }

    public int? Version { get; set; }

    public int? Priority { get; set; }

    public int? Width { get; set; }

    public int? Height { get; set; }

    public double? Delay { get; set; }

    public string? Picture { get; set; }

    /// <summary>
    /// May stay null without a fault, as may WifiPicture.
    /// </summary>
    public string? Animated { get; set; }

    public string? WifiPicture { get; set; }
}

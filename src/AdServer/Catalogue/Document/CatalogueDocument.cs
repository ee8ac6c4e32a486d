namespace AdServer.Catalogue.Document;

/// <summary>The shape of catalogue.json, as read; <see cref="CatalogueLoader"/> checks every value.</summary>
internal sealed class CatalogueDocument
{
    public List<ClientAppEntry?>? ClientApps { get; set; }

    public List<MakerAppEntry?>? MakerApps { get; set; }

    public List<HouseAdEntry?>? HouseBanners { get; set; }

    public List<HouseAdEntry?>? HouseInterstitials { get; set; }

    public List<SourcePriorityEntry?>? SourcePriorities { get; set; }
}

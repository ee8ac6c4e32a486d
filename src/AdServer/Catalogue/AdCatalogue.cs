namespace AdServer.Catalogue;

/// <summary>
/// The loaded catalogue with the indexes the exchanges look things up by. Immutable once built,
/// so every request thread can read it without locks.
/// </summary>
internal sealed class AdCatalogue
{
    /// <summary>The module ids a source weight may name.</summary>
    public static readonly IReadOnlyList<string> SourceIds = ["TarvikAds", "AdMob", "AppLovin"];

    private readonly Dictionary<string, ClientApp> clientApps;
    private readonly Dictionary<(string AppId, AdType Type), IReadOnlyList<SourceWeight>> sources;
    private readonly Dictionary<string, CataloguePicture> pictures;

    public AdCatalogue(
        IEnumerable<ClientApp> clientApps,
        IReadOnlyList<MakerApp> makerApps,
        IReadOnlyList<HouseAd> houseBanners,
        IReadOnlyList<HouseAd> houseInterstitials,
        IReadOnlyDictionary<(string AppId, AdType Type), IReadOnlyList<SourceWeight>> sources,
        IEnumerable<CataloguePicture> pictures)
    {
        this.clientApps = clientApps.ToDictionary(a => a.AppId, StringComparer.Ordinal);
        MakerApps = makerApps;
        HouseBanners = houseBanners;
        HouseInterstitials = houseInterstitials;
        this.sources = new Dictionary<(string, AdType), IReadOnlyList<SourceWeight>>(sources);
        this.pictures = pictures.ToDictionary(p => p.Name, StringComparer.Ordinal);
    }

    public IReadOnlyCollection<ClientApp> ClientApps => clientApps.Values;

    public IReadOnlyList<MakerApp> MakerApps { get; }

    public IReadOnlyList<HouseAd> HouseBanners { get; }

    public IReadOnlyList<HouseAd> HouseInterstitials { get; }

    public IReadOnlyCollection<CataloguePicture> Pictures => pictures.Values;

    public bool TryGetClientApp(string appId, out ClientApp app) =>
        clientApps.TryGetValue(appId, out app!);

    /// <summary>The name of a client app, or its id for an app this catalogue does not have (any more).</summary>
    public string AppName(string appId) => clientApps.TryGetValue(appId, out var app) ? app.Name : appId;

    /// <summary>The source weights of an app and ad type, in catalogue order; empty when none are set.</summary>
    public IReadOnlyList<SourceWeight> SourcesFor(string appId, AdType type) =>
        sources.TryGetValue((appId, type), out var list) ? list : [];

    /// <summary>The house ads of a type, in catalogue order; rewards have none.</summary>
    public IReadOnlyList<HouseAd> HouseAdsOf(AdType type) => type switch
    {
        AdType.Banner => HouseBanners,
        AdType.Interstitial => HouseInterstitials,
        _ => [],
    };

    public bool TryGetPicture(string name, out CataloguePicture picture) =>
        pictures.TryGetValue(name, out picture!);
}

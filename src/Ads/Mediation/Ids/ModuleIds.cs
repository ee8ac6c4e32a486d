using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// The text ids of the three ad modules, as held in the supported and enabled lists, named by the
/// server's answers and stored in the cached priority lists. Compared exactly, case-sensitively.
/// </summary>
internal static class ModuleIds
{
    public const string TarvikAds = nameof(AdSource.TarvikAds);
    public const string AdMob = nameof(AdSource.AdMob);
    public const string AppLovin = nameof(AdSource.AppLovin);

    /// <summary>Every module id, in the order modules are listed as supported.</summary>
    public static IReadOnlyList<string> All { get; } = new[] { TarvikAds, AdMob, AppLovin };

    /// <summary>The module id of a source; <see cref="AdSource.none"/> gives "none", which names no module.</summary>
    public static string Of(AdSource source) => source switch
    {
        AdSource.none => "none",
        AdSource.TarvikAds => TarvikAds,
        AdSource.AdMob => AdMob,
        AdSource.AppLovin => AppLovin,
        _ => source.ToString(),
    };

    /// <summary>The source a module id names; false for "none" and any text that is not a module id.</summary>
    public static bool TryGetSource(string? id, out AdSource source)
    {
        switch (id)
        {
            case TarvikAds: source = AdSource.TarvikAds; return true;
            case AdMob: source = AdSource.AdMob; return true;
            case AppLovin: source = AdSource.AppLovin; return true;
            default: source = AdSource.none; return false;
        }
    }
}

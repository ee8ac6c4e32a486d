using Ads.House;
using Ads.Mediation;

namespace Ads.Platform.Storage;

/// <summary>
/// Whether an entry of a stored list can be used: the rules its reply was read by. A stored file
/// comes from this device, but it may be damaged, or written by a version with other rules.
/// </summary>
internal static class StoredEntryChecks
{
    /// <summary>The entry's id and the first field that makes it unusable, or a null fault.</summary>
    public static (string Id, string? Fault) Check(object entry) => entry switch
    {
        ServedAd ad => (ad.adType, ad.adType.Length == 0 ? "adType is empty" : ad.Priority <= 0 ? $"Priority is {ad.Priority}" : null),
        TarvikApps app => (app.adId, app.adId.Length == 0 ? "adId is empty" : app.appId.Length == 0 ? "appId is empty" : null),
        TarvikLocalAd ad => (ad.Ad_Id, HouseAdValues.FaultOf(ad.Ad_Id, ad.Ad_Link, ad.Ad_Width, ad.Ad_Height, ad.Banner_Delay)),
        _ => ("", null),
    };
}

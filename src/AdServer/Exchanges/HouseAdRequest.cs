using AdServer.Catalogue;
using AdServer.Choice;

namespace AdServer.Exchanges;

/// <summary>
/// The form of the two house-ad exchanges ("App", "Ad_Type", "Device", "List_Of_Apps") and the
/// house ads it allows: those of the type whose promoted app the device has not installed.
/// </summary>
internal sealed record HouseAdRequest(string App, AdType Type, string Device, HashSet<string> InstalledApps)
{
    public static async Task<HouseAdRequest> ReadAsync(HttpRequest request)
    {
        var form = await ExchangeForm.ReadAsync(request);
        return new HouseAdRequest(
            form.Text("App"),
            // House ads are banners and interstitials only.
            (AdType)form.Number("Ad_Type", (int)AdType.Banner, (int)AdType.Interstitial),
            form.Text("Device"),
            IdList.Parse(form.Text("List_Of_Apps")));
    }

    public List<HouseAd> AllowedAds(AdCatalogue catalogue) =>
        catalogue.HouseAdsOf(Type).Where(ad => !InstalledApps.Contains(ad.PromotedAppId)).ToList();
}

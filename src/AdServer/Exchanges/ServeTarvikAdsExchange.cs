using AdServer.Catalogue;
using AdServer.Choice;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/ServeTarvikAds.php": picks the next house ad of a type by priority among those for apps
/// the device has not installed, answered as a "TarvikAd" document. With none to pick it refuses,
/// so the client falls back to its own cache.
/// </summary>
internal sealed class ServeTarvikAdsExchange(LiveCatalogue live, ReplyWriter replies, Random random) : IExchange
{
    public string Path => "AppAds/ServeTarvikAds.php";

    public async Task HandleAsync(HttpContext context)
    {
        // One catalogue for the whole request, even when a reload replaces it meanwhile.
        var catalogue = live.Current;
        var request = await HouseAdRequest.ReadAsync(context.Request);
        if (ClientAppCheck.RefusalFor(catalogue, request.App, request.Device) is { } refusal)
        {
            await ReplyWriter.RefuseAsync(context, refusal);
            return;
        }

        if (!WeightedChoice.TryPick(request.AllowedAds(catalogue), ad => ad.Priority, random, out var ad))
        {
            await ReplyWriter.RefuseAsync(context, $"no house ad of type {(int)request.Type} for this device");
            return;
        }

        await replies.XmlAsync(context, "TarvikAd", xml => HouseAdElements.Write(xml, ad, withVersionAndPriority: false));
    }
}

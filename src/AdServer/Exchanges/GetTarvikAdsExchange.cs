using AdServer.Catalogue;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/GetTarvikAds.php": the house ads of a type for the client to cache, one
/// "TarvikLocalAd" element each, leaving out ads for apps the device has installed.
/// </summary>
internal sealed class GetTarvikAdsExchange(LiveCatalogue live, ReplyWriter replies) : IExchange
{
    public string Path => "AppAds/GetTarvikAds.php";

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

        await replies.XmlAsync(context, "TarvikLocalAds", xml =>
        {
            foreach (var ad in request.AllowedAds(catalogue))
            {
                xml.WriteStartElement("TarvikLocalAd");
                HouseAdElements.Write(xml, ad, withVersionAndPriority: true);
                xml.WriteEndElement();
            }
        });
    }
}

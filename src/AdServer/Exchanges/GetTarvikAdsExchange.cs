using AdServer.Catalogue;
using AdServer.Pictures;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/GetTarvikAds.php": the house ads of a type for the client to cache, one
/// "TarvikLocalAd" element each, leaving out ads for apps the device has installed.
/// </summary>
internal sealed class GetTarvikAdsExchange(AdCatalogue catalogue, ReplyWriter replies) : IExchange
{
    public string Path => "AppAds/GetTarvikAds.php";

    public async Task HandleAsync(HttpContext context)
    {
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
                xml.Element("Ad_ID", ad.AdId);
                xml.Element("Ad_Link", ad.Link);
                xml.Element("Ad_Version", ad.Version);
                xml.Element("Ad_Priority", ad.Priority);
                xml.Element("Ad_Width", ad.Width);
                xml.Element("Ad_Height", ad.Height);
                xml.Element("Banner_Delay", ad.Delay);
                xml.Element("Banner_Location", PictureEndpoint.LocationOf(ad.Picture));
                xml.Element("Mobile_Location", PictureEndpoint.LocationOf(ad.Animated));
                xml.Element("WiFi_Location", PictureEndpoint.LocationOf(ad.WiFiPicture));
                xml.WriteEndElement();
            }
        });
    }
}

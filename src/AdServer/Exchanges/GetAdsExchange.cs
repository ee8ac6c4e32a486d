using AdServer.Catalogue;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/GetAds.php": the source priority list of an app and ad type, limited to the sources the
/// client names in "Ad_Provider". Each source is an "Ad" element with "Priority" and "Type".
/// </summary>
internal sealed class GetAdsExchange(LiveCatalogue live, ReplyWriter replies) : IExchange
{
    public string Path => "AppAds/GetAds.php";

    public async Task HandleAsync(HttpContext context)
    {
        // One catalogue for the whole request, even when a reload replaces it meanwhile.
        var catalogue = live.Current;
        var request = await SourceRequest.ReadAsync(context.Request);
        if (ClientAppCheck.RefusalFor(catalogue, request.App) is { } refusal)
        {
            await ReplyWriter.RefuseAsync(context, refusal);
            return;
        }

        await replies.XmlAsync(context, "Ads", xml =>
        {
            foreach (var weight in request.AllowedSources(catalogue))
            {
                xml.WriteStartElement("Ad");
                xml.Element("Priority", weight.Priority);
                xml.Element("Type", weight.Source);
                xml.WriteEndElement();
            }
        });
    }
}

using AdServer.Catalogue;
using AdServer.Choice;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/GetAds.php": the source priority list of an app and ad type, limited to the sources the
/// client names in "Ad_Provider". Each source is an "Ad" element with "Priority" and "Type".
/// </summary>
internal sealed class GetAdsExchange(AdCatalogue catalogue, ReplyWriter replies) : IExchange
{
    public string Path => "AppAds/GetAds.php";

    public async Task HandleAsync(HttpContext context)
    {
        var form = await ExchangeForm.ReadAsync(context.Request);
        var app = form.Text("App");
        var type = form.AdType("Ad_Type");
        var providers = IdList.Parse(form.Text("Ad_Provider"));
        if (ClientAppCheck.RefusalFor(catalogue, app) is { } refusal)
        {
            await ReplyWriter.RefuseAsync(context, refusal);
            return;
        }

        await replies.XmlAsync(context, "Ads", xml =>
        {
            foreach (var weight in catalogue.SourcesFor(app, type).Where(w => providers.Contains(w.Source)))
            {
                xml.WriteStartElement("Ad");
                xml.Element("Priority", weight.Priority);
                xml.Element("Type", weight.Source);
                xml.WriteEndElement();
            }
        });
    }
}

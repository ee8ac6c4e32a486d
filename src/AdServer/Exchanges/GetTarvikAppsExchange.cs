using AdServer.Catalogue;
using AdServer.Pictures;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/GetTarvikApps.php": the maker's app catalogue, one "TarvikApp" element per app. Every
/// app is listed, installed or not, since clients use the list to find which are installed.
/// </summary>
internal sealed class GetTarvikAppsExchange(LiveCatalogue live, ReplyWriter replies) : IExchange
{
    public string Path => "AppAds/GetTarvikApps.php";

    public async Task HandleAsync(HttpContext context)
    {
        // One catalogue for the whole request, even when a reload replaces it meanwhile.
        var catalogue = live.Current;
        var form = await ExchangeForm.ReadAsync(context.Request);
        var app = form.Text("App");
        var device = form.Text("Device");
        form.Text("List_Of_Apps");
        if (ClientAppCheck.RefusalFor(catalogue, app, device) is { } refusal)
        {
            await ReplyWriter.RefuseAsync(context, refusal);
            return;
        }

        await replies.XmlAsync(context, "TarvikApps", xml =>
        {
            foreach (var makerApp in catalogue.MakerApps)
            {
                xml.WriteStartElement("TarvikApp");
                xml.Element("App_Ad_Id", makerApp.AppAdId);
                xml.Element("App_Id", makerApp.AppId);
                xml.Element("App_Icon_Version", makerApp.IconVersion);
                xml.Element("App_Icon", PictureEndpoint.LocationOf(makerApp.Icon));
                xml.WriteEndElement();
            }
        });
    }
}

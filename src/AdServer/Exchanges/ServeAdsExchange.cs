using AdServer.Catalogue;
using AdServer.Choice;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/ServeAds.php": picks the source of the next ad by weight among the app's sources for the
/// ad type that the client names in "Ad_Provider", and answers it as the text of "Served_Ad".
/// </summary>
internal sealed class ServeAdsExchange(AdCatalogue catalogue, ReplyWriter replies, Random random) : IExchange
{
    public string Path => "AppAds/ServeAds.php";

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

        var allowed = catalogue.SourcesFor(app, type).Where(w => providers.Contains(w.Source)).ToList();
        if (!WeightedChoice.TryPick(allowed, w => w.Priority, random, out var picked))
        {
            await ReplyWriter.RefuseAsync(context, $"no ad source for app \"{app}\" and ad type {(int)type} among the providers sent");
            return;
        }

        await replies.XmlAsync(context, "Served_Ad", xml => xml.WriteString(picked.Source));
    }
}

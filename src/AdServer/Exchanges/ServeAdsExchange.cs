using AdServer.Catalogue;
using AdServer.Choice;

namespace AdServer.Exchanges;

/// <summary>
/// "AppAds/ServeAds.php": picks the source of the next ad by weight among the app's sources for the
/// ad type that the client names in "Ad_Provider", and answers it as the text of "Served_Ad".
/// </summary>
internal sealed class ServeAdsExchange(LiveCatalogue live, ReplyWriter replies, Random random) : IExchange
{
    public string Path => "AppAds/ServeAds.php";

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

        if (!WeightedChoice.TryPick(request.AllowedSources(catalogue), w => w.Priority, random, out var picked))
        {
            await ReplyWriter.RefuseAsync(context, $"no ad source for app \"{request.App}\" and ad type {(int)request.Type} among the providers sent");
            return;
        }

        await replies.XmlAsync(context, "Served_Ad", xml => xml.WriteString(picked.Source));
    }
}

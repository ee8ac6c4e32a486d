using AdServer.Catalogue;
using AdServer.Choice;

namespace AdServer.Exchanges;

/// <summary>
/// The form of the two source exchanges ("App", "Ad_Type", "Ad_Provider") and the app's source
/// weights it allows: those of the ad type whose source the client names in "Ad_Provider".
/// </summary>
internal sealed record SourceRequest(string App, AdType Type, HashSet<string> Providers)
{
    public static async Task<SourceRequest> ReadAsync(HttpRequest request)
    {
        var form = await ExchangeForm.ReadAsync(request);
        return new SourceRequest(form.Text("App"), form.AdType("Ad_Type"), IdList.Parse(form.Text("Ad_Provider")));
    }

    public List<SourceWeight> AllowedSources(AdCatalogue catalogue) =>
        catalogue.SourcesFor(App, Type).Where(w => Providers.Contains(w.Source)).ToList();
}

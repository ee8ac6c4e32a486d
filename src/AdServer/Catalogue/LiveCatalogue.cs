namespace AdServer.Catalogue;

/// <summary>The catalogue in force: replaced as a whole when a checked reload succeeds, read without locks.</summary>
internal sealed class LiveCatalogue(AdCatalogue initial)
{
    private volatile AdCatalogue current = initial;

    public AdCatalogue Current => current;

    public void Replace(AdCatalogue catalogue) => current = catalogue;
}

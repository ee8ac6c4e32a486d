using System.Text.Json.Nodes;

namespace Ads.Tests.House;

/// <summary>Edits of the reference server's sample catalogue, to play a server whose lists changed since the last run.</summary>
public static class CatalogueEdits
{
    public const string Banners = "houseBanners";
    public const string Interstitials = "houseInterstitials";

    public static JsonObject App(JsonObject catalogue, string appAdId) => Find(catalogue, "makerApps", "appAdId", appAdId);

    public static JsonObject HouseAd(JsonObject catalogue, string list, string adId) => Find(catalogue, list, "adId", adId);

    public static void Remove(JsonObject catalogue, string list, string idKey, string id)
    {
        var array = catalogue[list]!.AsArray();
        array.Remove(array.Single(n => (string)n![idKey]! == id));
    }

    /// <summary>Adds a copy of an ad under a new id, at the end of its list.</summary>
    public static void AddCopy(JsonObject catalogue, string list, string adId, string newId)
    {
        var copy = HouseAd(catalogue, list, adId).DeepClone().AsObject();
        copy["adId"] = newId;
        catalogue[list]!.AsArray().Add(copy);
    }

    /// <summary>Leaves only the one ad in its list.</summary>
    public static void KeepOnly(JsonObject catalogue, string list, string adId)
    {
        var keep = HouseAd(catalogue, list, adId).DeepClone();
        var array = catalogue[list]!.AsArray();
        array.Clear();
        array.Add(keep);
    }

    private static JsonObject Find(JsonObject catalogue, string list, string idKey, string id) =>
        catalogue[list]!.AsArray().Single(n => (string)n![idKey]! == id)!.AsObject();
}

using Ads.Mediation;
using Ads.Platform.Protocol;

namespace FuzzTargets.Replies;

/// <summary>What the reply readers promise about the entries they keep.</summary>
internal static class ReplyChecks
{
    public static void PriorityList(List<ServedAd>? list)
    {
        foreach (var ad in list ?? [])
            Require(ad.Priority > 0, $"a priority list keeps the weight {ad.Priority}");
    }

    public static void Catalogue(List<CatalogueEntry>? list)
    {
        foreach (var entry in list ?? [])
            Require(entry.App_Ad_Id.Length > 0 && entry.App_Id.Length > 0, "a catalogue keeps an entry without both ids");
    }

    public static void HouseAdList(List<HouseAdEntry>? list)
    {
        foreach (var entry in list ?? [])
            HouseAd(entry.Ad_ID, entry.Ad_Link, entry.Ad_Width, entry.Ad_Height, entry.Banner_Delay);
    }

    /// <summary>A choice may be unusable; a usable one must be showable.</summary>
    public static void HouseAdChoice(HouseAdEntry? entry)
    {
        if (entry is { IsUsable: true })
            HouseAd(entry.Ad_ID, entry.Ad_Link, entry.Ad_Width, entry.Ad_Height, entry.Banner_Delay);
    }

    /// <summary>What a house ad kept from a reply or a stored list needs to be shown.</summary>
    public static void HouseAd(string id, string link, int width, int height, float delay)
    {
        Require(id.Length > 0 && link.Length > 0, "a house ad is kept without an id or a link");
        Require(width > 0 && height > 0, $"a house ad is kept with the size {width} x {height}");
        Require(float.IsFinite(delay) && delay >= 0, $"a house ad is kept with the delay {delay}");
    }

    public static void Require(bool promise, string broken)
    {
        if (!promise)
            throw new FuzzFailure(broken);
    }
}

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
        {
            Require(entry.Ad_ID.Length > 0 && entry.Ad_Link.Length > 0, "a house-ad list keeps an entry without an id or a link");
            Entry(entry);
        }
    }

    public static void HouseAdChoice(HouseAdEntry? entry)
    {
        if (entry is not null)
            Entry(entry);
    }

    private static void Entry(HouseAdEntry entry) =>
        Require(float.IsFinite(entry.Banner_Delay), $"a house ad keeps the delay {entry.Banner_Delay}");

    public static void Require(bool promise, string broken)
    {
        if (!promise)
            throw new FuzzFailure(broken);
    }
}

namespace Ads.Platform.Protocol;

/// <summary>One "TarvikApp" of a catalogue reply; both ids are non-empty.</summary>
internal sealed record CatalogueEntry(string App_Ad_Id, string App_Id, int App_Icon_Version, string App_Icon);

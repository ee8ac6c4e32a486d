namespace AdServer.Catalogue;

/// <summary>The weight of one ad source ("TarvikAds", "AdMob", "AppLovin") for an app and ad type.</summary>
internal sealed record SourceWeight(string Source, int Priority);

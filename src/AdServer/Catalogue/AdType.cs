namespace AdServer.Catalogue;

/// <summary>The ad types as the clients number them in "Ad_Type" and "AD_TYPE".</summary>
internal enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Reward = 2,
}

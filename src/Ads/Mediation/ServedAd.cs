namespace Ads.Mediation;

/// <summary>One entry of a cached served-ad priority list: a module id and its weight (positive when stored).</summary>
internal sealed record ServedAd
{
    public string adType;
    public int Priority;

    public ServedAd(string AD, int PRIOTITY)
    {
        adType = AD;
        Priority = PRIOTITY;
    }
}

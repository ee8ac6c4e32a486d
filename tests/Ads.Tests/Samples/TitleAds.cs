using Ads.Mediation;
using Engine.Core;

namespace Ads.Tests.Samples;

/// <summary>A game's ad policy: it builds the ad facade when its scene starts and asks for a banner.</summary>
public sealed class TitleAds : Component
{
    public TarvikAds? ads;

    public bool bannerLoaded;

    protected override void Awake()
    {
        ads = new TarvikAds(this);
        ads.OnBannerLoaded.AddListener(() => bannerLoaded = true);
        ads.ShowBanner();
    }
}

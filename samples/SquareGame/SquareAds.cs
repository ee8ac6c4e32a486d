using Ads.Mediation;
using Engine.Core;

namespace SquareGame;

/// <summary>The game's ad policy: a banner from the start, and an interstitial each time the player presses I.</summary>
public sealed class SquareAds : Component
{
    public const string InterstitialKey = "i";

    public TarvikAds? ads;

    public bool bannerLoaded;

    public int interstitialsShown;

    protected override void Awake()
    {
        // App 102 of the reference server is an Amazon build: the facade is told which store installed the game.
        ads = new TarvikAds(this, InstallerPackage.AmazonAppStore);
        ads.OnBannerLoaded.AddListener(() => bannerLoaded = true);
        ads.OnInterstitialShown.AddListener(() => interstitialsShown++);
        ads.ShowBanner();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(InterstitialKey))
            ads!.ShowInterstitial();
    }
}

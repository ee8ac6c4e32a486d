namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>
/// An interstitial of the desktop AdMob SDK: one ad per load, shown once. Shown, it covers the screen
/// until its close button is tapped; a tap on the ad itself leaves the application (the ad stays up).
/// A destroyed interstitial never reports loaded and cannot be shown.
/// </summary>
internal sealed class DesktopInterstitialAd : DesktopFullScreenAd
{
    public DesktopInterstitialAd(DesktopMobileAds sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public bool IsDestroyed => Destroyed;

    private protected override string Kind => "interstitial";

    public void Show()
    {
        if (!IsLoaded())
        {
            Sdk.Log.Warning($"AdMob test interstitial {AdUnitId}: show asked for before the ad loaded; nothing shown.");
            return;
        }
        Draw("Tap Close to return to the game", Tapped, Closed);
    }

    public void Destroy() => DestroyAd();

    private void Tapped() => Sdk.Post(() => OnAdLeavingApplication?.Invoke());

    private void Closed()
    {
        Remove();
        Sdk.Post(() => OnAdClosed?.Invoke());
    }
}

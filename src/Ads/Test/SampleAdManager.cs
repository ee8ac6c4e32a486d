using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Ads.Debugger;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Test;

/// <summary>
/// The ad test scene's controller: its buttons show, hide and close a banner, show an
/// interstitial or a reward, and force one source for every ad (the camera's background tells
/// which). A toggle is pressable only while its source's module exists.
/// </summary>
public sealed class SampleAdManager : Component
{
    /// <summary>The camera whose background tells the forced source.</summary>
    public const string CameraName = "Main Camera";

    /// <summary>The button that forces house ads.</summary>
    public const string TarvikAdsToggleName = "TarvikAds Toggle";

    /// <summary>The button that forces AdMob.</summary>
    public const string AdMobToggleName = "AdMob Toggle";

    /// <summary>The button that forces AppLovin.</summary>
    public const string AppLovinToggleName = "AppLovin Toggle";

    /// <summary>The background while house ads are forced.</summary>
    public static readonly Color TarvikAdsColor = new(0f, 0f, 1f, 1f);

    /// <summary>The background while AdMob is forced.</summary>
    public static readonly Color AdMobColor = new(1f, 0f, 0f, 1f);

    /// <summary>The background while AppLovin is forced.</summary>
    public static readonly Color AppLovinColor = new(1f, 0.5f, 0f, 1f);

    private TarvikAds? ads;
    private Button? tarvikAds;
    private Button? AdMobAds;
    private Button? AppLovinAds;
    private bool tarvikEnabled;
    private bool adMobEnabled;
    private bool appLovinEnabled;
    private Color currentColor;
    private Color defaultColor;

    /// <summary>The facade this scene drives; null before the start step or when the ad system could not be built.</summary>
    public TarvikAds? Ads => ads;

    /// <summary>The "SHOW BANNER" button.</summary>
    public void ShowBanner() => ads?.ShowBanner();

    /// <summary>The "HIDE BANNER" button.</summary>
    public void HideBanner() => ads?.HideBanner();

    /// <summary>The "CLOSE BANNER" button: destroys the banner.</summary>
    public void CloseBanner() => ads?.DestroyBanner();

    /// <summary>The "SHOW INTERSTITIAL" button.</summary>
    public void ShowInterstitial() => ads?.ShowInterstitial();

    /// <summary>The "SHOW REWARD" button.</summary>
    public void ShowReward() => ads?.ShowRewardVideo();

    /// <summary>The "FORCE HOUSE ADS" toggle: forces house ads, or releases them when forced already.</summary>
    public void ToggleTarvikAds()
    {
        ads?.ToggleAdVender(AdSource.TarvikAds);
        SetBGColor(TarvikAdsColor);
    }

    /// <summary>The "FORCE ADMOB" toggle: forces AdMob, or releases it when forced already.</summary>
    public void ToggleAdMobAds()
    {
        ads?.ToggleAdVender(AdSource.AdMob);
        SetBGColor(AdMobColor);
    }

    /// <summary>The "FORCE APPLOVIN" toggle: forces AppLovin, or releases it when forced already.</summary>
    public void ToggleAppLovinAds()
    {
        ads?.ToggleAdVender(AdSource.AppLovin);
        SetBGColor(AppLovinColor);
    }

    /// <summary>Builds the facade and shows the debugger.</summary>
    protected override void Start()
    {
        currentColor = defaultColor = SceneCamera()?.BackgroundColor ?? Color.Black;
        ads = new TarvikAds(this);
        // This scene exists to see the mediation at work, so its debugger is up from the start.
        GetComponent<MediationDebugger>()?.Show();
    }

    /// <summary>Makes each toggle pressable once its source's module exists.</summary>
    protected override void Update()
    {
        if (ads is null)
            return;
        Refresh(AdSource.TarvikAds, ref tarvikEnabled, ref tarvikAds, TarvikAdsToggleName);
        Refresh(AdSource.AdMob, ref adMobEnabled, ref AdMobAds, AdMobToggleName);
        Refresh(AdSource.AppLovin, ref appLovinEnabled, ref AppLovinAds, AppLovinToggleName);
    }

    // A toggle is looked up when its source first turns enabled; a missing toggle is simply left alone.
    private void Refresh(AdSource source, ref bool enabled, ref Button? button, string buttonName)
    {
        bool now = ads!.CheckIfSourceEnabled(source);
        if (now == enabled)
            return;
        enabled = now;
        button ??= Scene.Find(buttonName)?.GetComponent<Button>();
        if (button is not null)
            button.Interactable = now;
    }

    // A second press of the same colour goes back to the camera's own colour.
    private void SetBGColor(Color NEW_COLOR)
    {
        currentColor = NEW_COLOR.Equals(currentColor) ? defaultColor : NEW_COLOR;
        if (SceneCamera() is { } camera)
            camera.BackgroundColor = currentColor;
    }

    private Camera? SceneCamera() => Scene.Find(CameraName)?.GetComponent<Camera>();
}

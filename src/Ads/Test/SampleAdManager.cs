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
/// which, also when the debugger's keys forced it). A toggle is pressable only while its source's
/// module exists. The mediation debugger is shown from the start, and F9 toggles it here.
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
    private AdSource shownSource = AdSource.none;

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
    public void ToggleTarvikAds() => Toggle(AdSource.TarvikAds, TarvikAdsColor);

    /// <summary>The "FORCE ADMOB" toggle: forces AdMob, or releases it when forced already.</summary>
    public void ToggleAdMobAds() => Toggle(AdSource.AdMob, AdMobColor);

    /// <summary>The "FORCE APPLOVIN" toggle: forces AppLovin, or releases it when forced already.</summary>
    public void ToggleAppLovinAds() => Toggle(AdSource.AppLovin, AppLovinColor);

    /// <summary>Builds the facade and shows the debugger.</summary>
    protected override void Start()
    {
        currentColor = defaultColor = SceneCamera()?.BackgroundColor ?? Color.Black;
        ads = new TarvikAds(this);
        // This scene exists to see the mediation at work, so its debugger is up from the start.
        if (GetComponent<MediationDebugger>() is { } debugger)
        {
            debugger.Allowed = true;
            debugger.Show();
        }
    }

    /// <summary>Makes each toggle pressable once its source's module exists.</summary>
    protected override void Update()
    {
        if (ads is null)
            return;
        // The debugger's keys force sources too: the background follows whoever changed it.
        if (ads.ads.forceSource != shownSource)
            ShowForcedSource();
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

    private void Toggle(AdSource source, Color color)
    {
        ads?.ToggleAdVender(source);
        SetBGColor(color);
        shownSource = ads?.ads.forceSource ?? AdSource.none;
    }

    // A source forced by other means (the debugger's keys) gets its colour, or the camera's own when released.
    private void ShowForcedSource()
    {
        shownSource = ads?.ads.forceSource ?? AdSource.none;
        currentColor = shownSource switch
        {
            AdSource.TarvikAds => TarvikAdsColor,
            AdSource.AdMob => AdMobColor,
            AdSource.AppLovin => AppLovinColor,
            _ => defaultColor,
        };
        PaintBackground();
    }

    // A second press of the same colour goes back to the camera's own colour.
    private void SetBGColor(Color NEW_COLOR)
    {
        currentColor = NEW_COLOR.Equals(currentColor) ? defaultColor : NEW_COLOR;
        PaintBackground();
    }

    private void PaintBackground()
    {
        if (SceneCamera() is { } camera)
            camera.BackgroundColor = currentColor;
    }

    private Camera? SceneCamera() => Scene.Find(CameraName)?.GetComponent<Camera>();
}

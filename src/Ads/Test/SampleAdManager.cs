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
    public const string CameraName = "Main Camera";
    public const string TarvikAdsToggleName = "TarvikAds Toggle";
    public const string AdMobToggleName = "AdMob Toggle";
    public const string AppLovinToggleName = "AppLovin Toggle";

    public static readonly Color TarvikAdsColor = new(0f, 0f, 1f, 1f);
    public static readonly Color AdMobColor = new(1f, 0f, 0f, 1f);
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

    public void ShowBanner() => ads?.ShowBanner();

    public void HideBanner() => ads?.HideBanner();

    public void CloseBanner() => ads?.DestroyBanner();

    public void ShowInterstitial() => ads?.ShowInterstitial();

    public void ShowReward() => ads?.ShowRewardVideo();

    public void ToggleTarvikAds() => Toggle(AdSource.TarvikAds, TarvikAdsColor);

    public void ToggleAdMobAds() => Toggle(AdSource.AdMob, AdMobColor);

    public void ToggleAppLovinAds() => Toggle(AdSource.AppLovin, AppLovinColor);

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

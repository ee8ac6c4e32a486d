using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Ads.House;
using Ads.Platform.DeviceQueries;

namespace Ads.Views;

/// <summary>
/// The house banner: one house ad at the bottom of the screen on a canvas of its own. The still
/// picture shows for <see cref="TarvikLocalAd.Banner_Delay"/> real seconds, then the frames of
/// the ad's frame sheet play once over it under the banner's mask, and the cycle starts again.
/// A tap on the banner opens the ad's link. The owner hides it by deactivating its object.
/// </summary>
internal sealed class TarvikBanner : Component, IScaledCanvasView
{
    public const string CloseIconResource = "TarvikAds/Close Icon";

    public enum ScalerMode
    {
        Pixel = 0,
        ScreenHeight = 1,
        ConstantPhysicalSize = 2,
    }

    public enum AdState
    {
        Banner = 0,
        Animation = 1,
        Video = 2,
    }

    /// <summary>The ad shown; set by the owner right after creating the view.</summary>
    public TarvikLocalAd? bannerAd;

    /// <summary>Raised once with the ad's id when the banner has been built.</summary>
    public event Action<string>? OnBannerLoaded;

    /// <summary>Raised with the ad's id when the banner is tapped, before its link opens.</summary>
    public event Action<string>? OnBannerClicked;

    internal GameObject? bannerElements;
    internal CanvasScaler? scaler;
    internal ScalerMode current = ScalerMode.Pixel;
    internal int screenWidth;
    internal int screenHeight;
    internal float width = 700f;
    internal float height = 100f;
    internal int screenMax = 16;
    internal int screenMin = 9;
    internal int animatedFrames;
    internal RawImage? animatedBanner;
    internal RawImage? bannerStrech;
    internal int animatedHeight;
    internal int animatedWidth;
    internal bool isWifi;
    internal bool isEnabled = true;
    internal AdState currState = AdState.Banner;

    private readonly Func<NetworkCheck> networkCheck;
    private readonly RealTimeWait stillWait = new();

    public TarvikBanner()
        : this(static () => new NetworkCheck())
    {
    }

    /// <summary>A view that asks the given network query whether the device is on Wi-Fi.</summary>
    public TarvikBanner(Func<NetworkCheck> networkCheck) => this.networkCheck = networkCheck;

    protected override void Start()
    {
        width = bannerAd?.Ad_Width ?? 700;
        height = bannerAd?.Ad_Height ?? 100;
        ScaleCanvas();
        GameObject.Name = "BannerAd";
        StartCoroutine(Initilize());
        StartCoroutine(UpdateScreenSize());
    }

    protected override void OnDisable() => isEnabled = false;

    protected override void OnEnable()
    {
        // The first enable comes before the build, which starts the first cycle itself. Hiding
        // the banner stopped its routines: a banner shown again starts a new cycle, and follows
        // the screen again (which may have turned while it was hidden).
        if (!isEnabled)
        {
            StartCoroutine(PlayBanner());
            StartCoroutine(UpdateScreenSize());
        }
    }

    /// <summary>Builds the banner once the record is there, then starts the animation cycle.</summary>
    public IEnumerator Initilize()
    {
        // Pictures still decoding off the main thread, the ad's and the close icon, are waited for
        // here, not in the build's frame.
        var closeIcon = Context.Resources.PrepareTexture(CloseIconResource, Context.Background);
        while (bannerAd is null || !bannerAd.PicturesReady || !closeIcon.IsDone)
            yield return null;
        width = bannerAd.Ad_Width;
        height = bannerAd.Ad_Height;
        bannerElements = HouseAdCanvas.CreateRoot(this, "BannerElements", 99, out var canvasScaler);
        scaler = canvasScaler;
        ScaleCanvas();
        GetBanner();
        GetTarvikAdElements();
        HouseAdCanvas.EnsureEventSystem(Scene);
        OnBannerLoaded?.Invoke(bannerAd.Ad_Id);
        StartCoroutine(PlayBanner());
    }

    /// <summary>
    /// The cycle: the still picture for the ad's delay, then the frames one per delay. Frames whose
    /// change came late add their lateness up; each whole delay of it skips a frame, so a slow
    /// device keeps the animation's pace.
    /// </summary>
    public IEnumerator PlayBanner()
    {
        if (animatedBanner is null || bannerAd is null)
            yield break;
        float overFlow = 0f;
        float LastTime = 0f;
        int frame = 0;
        float delay = bannerAd.Banner_Delay;
        bool continueAdLoop = true;
        // A cycle restarted mid-animation (the banner was hidden and shown again) has no previous
        // change to be late against; counting from time 0 would skip every frame.
        bool changeTimed = false;
        while (continueAdLoop)
        {
            if (currState == AdState.Animation)
            {
                float now = Time.RealtimeSinceStartup;
                if (now - LastTime < delay)
                {
                    yield return null;
                    continue;
                }
                if (frame >= animatedFrames)
                {
                    currState = AdState.Banner;
                }
                else
                {
                    animatedBanner.RectTransform!.AnchoredPosition = GetFrame(frame);
                    float previous = LastTime;
                    LastTime = Time.RealtimeSinceStartup;
                    if (changeTimed)
                        overFlow += now - previous - delay;
                    changeTimed = true;
                    if (delay > 0f && overFlow >= delay)
                    {
                        int skipped = (int)(overFlow / delay);
                        frame += skipped;
                        overFlow -= delay * skipped;
                    }
                    frame++;
                    yield return null;
                    continue;
                }
            }
            if (currState == AdState.Banner)
            {
                frame = 0;
                overFlow = 0f;
                animatedBanner.Enabled = false;
                animatedBanner.RectTransform!.AnchoredPosition = GetFrame(0);
                LastTime = Time.RealtimeSinceStartup;
                changeTimed = true;
                yield return stillWait.For(bannerAd.Banner_Delay);
                currState = AdState.Animation;
                animatedBanner.Enabled = true;
            }
            yield return null;
        }
    }

    /// <summary>Scales the canvas again whenever the screen's size changes.</summary>
    public IEnumerator UpdateScreenSize() => ScreenSizeWatcher.Watch(this);

    /// <summary>Builds the backdrop strip, the masked banner picture and the frame sheet under it.</summary>
    public void GetBanner()
    {
        var ad = bannerAd!;
        var strip = Scene.CreateObject("StrechBanner", bannerElements);
        var banner = Scene.CreateObject("Banner", bannerElements);

        banner.AddComponent<RectMask>();
        var bannerRect = banner.AddComponent<RectTransform>();
        bannerRect.SizeDelta = new Vector2(ad.Ad_Width, ad.Ad_Height);
        bannerRect.AnchoredPosition = new Vector2(0f, 50f);
        bannerRect.Anchor = new Vector2(0.5f, 0f);
        banner.AddComponent<RawImage>().Texture = ad.GetTextureBanner();
        var button = banner.AddComponent<Button>();

        var stripRect = strip.AddComponent<RectTransform>();
        bannerStrech = strip.AddComponent<RawImage>();
        stripRect.AnchoredPosition = new Vector2(0f, 50f);
        stripRect.Anchor = new Vector2(0.5f, 0f);
        bannerStrech.Texture = GetSolidTexture(new Color(0f, 0f, 0f, 0.5f));
        ResizeBackground();

        isWifi = HouseAdCanvas.MarkWiFi(networkCheck, ad, banner);

        var sheet = Scene.CreateObject("AD", banner);
        var sheetRect = sheet.AddComponent<RectTransform>();
        animatedBanner = sheet.AddComponent<RawImage>();
        var texture = ad.GetTextureAnimated();
        animatedBanner.Texture = texture;
        animatedHeight = texture.Height;
        animatedWidth = texture.Width;
        animatedFrames = Divide(Divide(animatedWidth, ad.Ad_Width) * animatedHeight, ad.Ad_Height);
        sheetRect.Anchor = new Vector2(1f, 0f);
        sheetRect.Pivot = new Vector2(1f, 0f);
        sheetRect.AnchoredPosition = GetFrame(0);
        animatedBanner.Enabled = false;
        animatedBanner.SetNativeSize();

        button.AddListener(AdClicked);
    }

    /// <summary>Builds the close icon in the top-right corner of the strip.</summary>
    public void GetTarvikAdElements()
    {
        int adHeight = bannerAd!.Ad_Height;
        var close = Scene.CreateObject("CloseButton", bannerElements);
        var rect = close.AddComponent<RectTransform>();
        var image = close.AddComponent<RawImage>();
        rect.AnchoredPosition = new Vector2(-adHeight * 0.125f, adHeight - adHeight * 0.125f);
        rect.Anchor = new Vector2(1f, 0f);
        rect.SizeDelta = new Vector2(adHeight / 4, adHeight / 4);
        image.Texture = Context.Resources.LoadTexture(CloseIconResource);
        close.AddComponent<Button>().AddListener(CloseAd);
    }

    /// <summary>
    /// Takes the screen's present size: the reference rectangle gets the screen's proportions
    /// with <see cref="width"/> on its short side, and the scaler is set again.
    /// </summary>
    public void ScaleCanvas()
    {
        int w = Context.Screen.Width, h = Context.Screen.Height;
        if (!CanvasProportions.Fit(w, h, ref width, ref height, ref screenMax, ref screenMin))
            return;
        screenWidth = w;
        screenHeight = h;
        if (current == ScalerMode.Pixel)
            SetCanvasScalerToConstantPixelSize();
        ResizeBackground();
    }

    /// <summary>
    /// One canvas unit is as many pixels as keeps the banner at most half an inch tall and at most
    /// as wide as the screen's short side.
    /// </summary>
    public void SetCanvasScalerToConstantPixelSize()
    {
        if (scaler is null)
            return;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        int adWidth = bannerAd?.Ad_Width ?? 0, adHeight = bannerAd?.Ad_Height ?? 0;
        // A record without a cell size gives no factor; the canvas keeps the one it has.
        if (adWidth <= 0 || adHeight <= 0)
            return;
        scaler.ScaleFactor = CanvasProportions.PixelScaleFactor(Context.Screen.Dpi, adWidth, adHeight, screenMin);
    }

    /// <summary>The strip runs twice the canvas's long side, so it spans the screen in either orientation.</summary>
    public void ResizeBackground()
    {
        if (scaler is null || bannerStrech is null)
            return;
        bannerStrech.RectTransform!.SizeDelta = new Vector2(2 * screenMax, bannerAd?.Ad_Height ?? height);
    }

    /// <summary>
    /// The position of the sheet that puts frame <paramref name="FRAMENUM"/> on the banner: the
    /// sheet's bottom-right corner moved from the banner's bottom-right corner.
    /// </summary>
    public Vector2 GetFrame(int FRAMENUM)
    {
        int adWidth = bannerAd?.Ad_Width ?? 0, adHeight = bannerAd?.Ad_Height ?? 0;
        int columns = Divide(animatedWidth, adWidth);
        int row = Divide(FRAMENUM, columns);
        int column = FRAMENUM - row * columns;
        int rows = Divide(animatedHeight, adHeight);
        return new Vector2((columns - 1 - column) * adWidth, -(rows - 1 - row) * adHeight);
    }

    /// <summary>A new 1 x 1 texture of one colour.</summary>
    public Texture2D GetSolidTexture(Color color) => HouseAdCanvas.SolidTexture(color);

    /// <summary>The banner's tap: tells the listeners, then opens the ad's link.</summary>
    public void AdClicked() => HouseAdCanvas.Tap(bannerAd, OnBannerClicked, Context);

    /// <summary>The close icon's tap. The banner stays: only its owner hides or removes it.</summary>
    public void CloseAd()
    {
    }

    bool IScaledCanvasView.HasCanvas => scaler is not null;

    int IScaledCanvasView.ScaledScreenWidth => screenWidth;

    int IScaledCanvasView.ScaledScreenHeight => screenHeight;

    private static int Divide(int a, int b) => CanvasProportions.Divide(a, b);
}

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
/// The house interstitial: a white screen with the ad's banner picture along the top, a decision
/// bar with an open and a close button along the bottom, and between them a window in which the
/// slides of the ad's slide sheet hold one after the other and slide sideways to the next. The
/// view never removes itself: its owner destroys its object when it is closed.
/// </summary>
internal sealed class TarvikInterstitials : Component, IScaledCanvasView
{
    public const string CloseIconResource = "TarvikAds/Close Icon";
    public const string WebIconResource = "TarvikAds/Web Broswer";

    /// <summary>The slide position advances this much per step of a slide-over.</summary>
    private const float SlideStep = 0.01f;

    public enum ScalerMode
    {
        Pixel = 0,
        ScreenHeight = 1,
    }

    public enum AnimationMode
    {
        Display = 0,
        Moving = 1,
        Video = 2,
    }

    /// <summary>The ad shown; set by the owner right after creating the view.</summary>
    public TarvikLocalAd? interstitialAd;

    /// <summary>Raised with the ad's id when the ad is tapped, before its link opens.</summary>
    public event Action<string>? OnIntClicked;

    /// <summary>Raised once with the ad's id when the interstitial has been built.</summary>
    public event Action<string>? OnIntShown;

    /// <summary>Raised with the ad's id when the close button is tapped.</summary>
    public event Action<string>? OnIntClosed;

    internal GameObject? interstitialElements;
    internal CanvasScaler? scaler;
    internal ScalerMode current = ScalerMode.Pixel;
    internal AnimationMode currentMode = AnimationMode.Display;
    internal int bufferPercentage = 2;
    internal int iconBuffer = 10;
    internal int screenWidth;
    internal int screenHeight;
    internal int adWidth = 700;
    internal int adHeight = 100;
    internal int picWidth = 10;
    internal int picHeight = 10;
    internal float width = 700f;
    internal float height = 100f;
    internal int screenMax = 16;
    internal int screenMin = 9;
    internal int animatedFrames;
    // Kept for the layout's record; nothing sets or reads it.
    internal RawImage? Banner = null;
    internal RawImage? InterstitialImg;
    internal RectMask? mask;
    internal RawImage? SlideShow;
    internal RawImage? backgroundImg;
    internal RawImage? bannerStrech;
    internal RawImage? bannerStrech2;
    internal GameObject? animatedInterstitial;
    internal RectTransform? expendedPos;
    internal bool isWifi;
    internal float lastPos;

    private readonly Func<NetworkCheck> networkCheck;
    private readonly WaitForRealSeconds stepWait = new(SlideStep);
    private readonly RealTimeWait holdWait = new();

    public TarvikInterstitials()
        : this(static () => new NetworkCheck())
    {
    }

    /// <summary>A view that asks the given network query whether the device is on Wi-Fi.</summary>
    public TarvikInterstitials(Func<NetworkCheck> networkCheck) => this.networkCheck = networkCheck;

    protected override void Start()
    {
        ScaleCanvas();
        GameObject.Name = "InterstitialAd";
        StartCoroutine(Initilize());
        StartCoroutine(UpdateScreenSize());
    }

    /// <summary>Builds the interstitial once the record is there, then starts the slide animation.</summary>
    public IEnumerator Initilize()
    {
        // Pictures still decoding off the main thread, the ad's and the bar's icons, are waited for
        // here, not in the build's frame.
        var webIcon = Context.Resources.PrepareTexture(WebIconResource, Context.Background);
        var closeIcon = Context.Resources.PrepareTexture(CloseIconResource, Context.Background);
        while (interstitialAd is null || !interstitialAd.PicturesReady || !webIcon.IsDone || !closeIcon.IsDone)
            yield return null;
        // And on the GPU, a tile or strip of rows per frame, rather than all in the first frame that draws them
        // (a picture shown before may have been unloaded since).
        var banner = interstitialAd.GetTextureBanner();
        var sheet = interstitialAd.GetTextureAnimated();
        Context.RequestUpload(banner);
        Context.RequestUpload(sheet);
        while (!Context.IsUploaded(banner) || !Context.IsUploaded(sheet))
            yield return null;
        picWidth = interstitialAd.Ad_Width;
        picHeight = interstitialAd.Ad_Height;
        // One above the house banner, which it covers.
        interstitialElements = HouseAdCanvas.CreateRoot(this, "InterstitialElements", 100, out var canvasScaler);
        scaler = canvasScaler;
        BuildInterstitial();
        ScaleCanvas();
        HouseAdCanvas.EnsureEventSystem(Scene);
        OnIntShown?.Invoke(interstitialAd.Ad_Id);
        StartCoroutine(AdAnimation());
    }

    public void BuildInterstitial()
    {
        BuildBackground();
        BuildLowerBanner();
        BuildDecisionBanner();
        BuildSlideShow();
    }

    public void BuildBackground()
    {
        var background = Scene.CreateObject("Background", interstitialElements);
        var rect = background.AddComponent<RectTransform>();
        backgroundImg = background.AddComponent<RawImage>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.Anchor = new Vector2(0.5f, 0.5f);
        backgroundImg.Texture = GetSolidTexture(new Color(1f, 1f, 1f, 1f));
        rect.SizeDelta = new Vector2(screenMax, screenMax);
        backgroundImg.SetNativeSize();
    }

    /// <summary>The ad's banner picture hanging from the top edge, on its strip; the picture's size is the bars' unit.</summary>
    public void BuildLowerBanner()
    {
        var strip = Scene.CreateObject("StrechBanner", interstitialElements);
        var banner = Scene.CreateObject("Banner", interstitialElements);

        var bannerRect = banner.AddComponent<RectTransform>();
        var picture = banner.AddComponent<RawImage>();
        var texture = interstitialAd!.GetTextureBanner();
        picture.Texture = texture;
        adWidth = texture.Width;
        width = adWidth;
        adHeight = texture.Height;
        height = adHeight;
        picture.SetNativeSize();
        bannerRect.Anchor = new Vector2(0.5f, 1f);
        bannerRect.AnchoredPosition = new Vector2(0f, -(adHeight / 2));
        banner.AddComponent<Button>().AddListener(AdClicked);

        var stripRect = strip.AddComponent<RectTransform>();
        bannerStrech = strip.AddComponent<RawImage>();
        stripRect.AnchoredPosition = new Vector2(0f, -(adHeight / 2));
        stripRect.Anchor = new Vector2(0.5f, 1f);
        bannerStrech.Texture = GetSolidTexture(new Color(0f, 0f, 0f, 0.5f));
        stripRect.SizeDelta = new Vector2(screenMax, adHeight);
        bannerStrech.SetNativeSize();

        ResizeBackground();
    }

    /// <summary>The black bar along the bottom edge, on its strip, with the open and the close button.</summary>
    public void BuildDecisionBanner()
    {
        var strip = Scene.CreateObject("StrechBanner", interstitialElements);
        var bar = Scene.CreateObject("DecisionBanner", interstitialElements);

        var barRect = bar.AddComponent<RectTransform>();
        var barImage = bar.AddComponent<RawImage>();
        barRect.AnchoredPosition = new Vector2(0f, adHeight / 2);
        barRect.Anchor = new Vector2(0.5f, 0f);
        barImage.Texture = GetSolidTexture(new Color(0f, 0f, 0f, 1f));
        barRect.SizeDelta = new Vector2(adWidth, adHeight);
        // Taps on the bar between the buttons stop here and do nothing.
        bar.AddComponent<Button>();

        var stripRect = strip.AddComponent<RectTransform>();
        bannerStrech2 = strip.AddComponent<RawImage>();
        stripRect.AnchoredPosition = new Vector2(0f, adHeight / 2);
        stripRect.Anchor = new Vector2(0.5f, 0f);
        bannerStrech2.Texture = GetSolidTexture(new Color(0f, 0f, 0f, 0.5f));
        stripRect.SizeDelta = new Vector2(screenMax, adHeight);

        int b = 2 * adHeight / 3;
        var open = AddBarButton(bar, "OpenLink", -(adWidth / 4), b, new Color(0f, 0.75f, 0.33f, 1f));
        open.AddListener(AdClicked);
        var close = AddBarButton(bar, "CloseAd", adWidth / 4, b, new Color(0.75f, 0.1f, 0f, 1f));
        close.AddListener(CloseAd);

        int R = (int)MathF.Round(iconBuffer * b / 100f, MidpointRounding.ToEven);
        int s = b - R;
        AddIcon(open.GameObject, "WebIcon", WebIconResource, s);
        AddIcon(close.GameObject, "CloseIcon", CloseIconResource, s);
    }

    /// <summary>The slide window in the middle of the screen and the slide sheet under its mask.</summary>
    public void BuildSlideShow()
    {
        // Made after everything else, so the window draws over the background and the strips.
        var window = Scene.CreateObject("Ad", interstitialElements);
        animatedInterstitial = Scene.CreateObject("SlideShowAd", window);

        var sheetRect = animatedInterstitial.AddComponent<RectTransform>();
        InterstitialImg = animatedInterstitial.AddComponent<RawImage>();
        sheetRect.Anchor = new Vector2(1f, 0f);
        InterstitialImg.Texture = interstitialAd!.GetTextureAnimated();

        var windowRect = window.AddComponent<RectTransform>();
        SlideShow = window.AddComponent<RawImage>();
        windowRect.Anchor = new Vector2(0.5f, 0.5f);
        SlideShow.Texture = GetSolidTexture(new Color(0f, 0f, 0f, 1f));
        windowRect.SizeDelta = new Vector2(picWidth, picHeight);
        mask = window.AddComponent<RectMask>();

        isWifi = HouseAdCanvas.MarkWiFi(networkCheck, interstitialAd, window);

        ResizeInterstitial();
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
    }

    /// <summary>
    /// One canvas unit is as many pixels as keeps the banner picture at most half an inch tall and
    /// at most as wide as the screen's short side; then everything is sized for it.
    /// </summary>
    public void SetCanvasScalerToConstantPixelSize()
    {
        if (scaler is null)
            return;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Decoded pictures are never empty; the guard keeps a zero size from making the factor infinite.
        if (adWidth > 0 && adHeight > 0)
            scaler.ScaleFactor = CanvasProportions.PixelScaleFactor(Context.Screen.Dpi, adWidth, adHeight, screenMin);
        ResizeInterstitial();
        ResizeBackground();
    }

    /// <summary>
    /// Fits the slide window into the room the two bars leave (less a margin all round), keeping
    /// the slide's proportions, and scales the sheet with it so that one cell fills the window.
    /// </summary>
    public void ResizeInterstitial()
    {
        float scale = 1f;
        if (SlideShow is not null && scaler is not null)
        {
            var (W, H) = CanvasSize();
            int margin = (int)(bufferPercentage * adWidth / 100f);
            int roomHeight = H - 2 * adHeight - 2 * margin;
            int roomWidth = W - 2 * margin;
            int cellWidth = interstitialAd!.Ad_Width, cellHeight = interstitialAd.Ad_Height;
            if (cellWidth <= 0 || cellHeight <= 0)
            {
                // A record without a cell size has no slides to fit: the window closes.
                scale = 0f;
                SizeWindow(scale);
            }
            else
            {
                if (cellWidth < cellHeight)
                    scale = (float)roomHeight / cellHeight;
                else if (cellWidth > cellHeight)
                    scale = (float)roomWidth / cellWidth;
                else
                    scale = roomWidth > roomHeight ? (float)roomHeight / cellHeight : (float)roomWidth / cellWidth;
                SizeWindow(scale);
                if (picHeight > roomHeight)
                {
                    scale = (float)roomHeight / cellHeight;
                    SizeWindow(scale);
                }
                else if (picWidth > roomWidth)
                {
                    scale = (float)roomWidth / cellWidth;
                    SizeWindow(scale);
                }
            }
            var windowRect = SlideShow.RectTransform!;
            windowRect.AnchoredPosition = Vector2.Zero;
            windowRect.SizeDelta = new Vector2(picWidth, picHeight);
        }
        if (InterstitialImg is not null)
        {
            var sheet = InterstitialImg.Texture;
            var size = new Vector2(Round(scale * (sheet?.Width ?? 0)), Round(scale * (sheet?.Height ?? 0)));
            var sheetRect = InterstitialImg.RectTransform!;
            sheetRect.SizeDelta = size;
            sheetRect.AnchoredPosition = Vector2.Zero;
            if (expendedPos is not null)
                expendedPos.SizeDelta = size;
            UiLocalPosition.Set(sheetRect, GetFrame(lastPos, true));
        }
    }

    /// <summary>Sizes the background and both strips to the canvas; the strips run twice its width.</summary>
    public void ResizeBackground()
    {
        if (scaler is null)
            return;
        var (W, H) = CanvasSize();
        if (backgroundImg is not null)
            backgroundImg.RectTransform!.SizeDelta = new Vector2(2 * W, H);
        if (bannerStrech is not null)
            bannerStrech.RectTransform!.SizeDelta = new Vector2(2 * W, adHeight);
        if (bannerStrech2 is not null)
            bannerStrech2.RectTransform!.SizeDelta = new Vector2(2 * W, adHeight);
    }

    /// <summary>
    /// The local position of the sheet that shows slide position <paramref name="FRAMENUM"/>
    /// (fractional while sliding) in the window, for a sheet of any number of columns and rows.
    /// On the last two columns of a row, and when forced, the copy of the sheet moves to where
    /// sliding on past the sheet's right edge shows the next slide: one row higher than the sheet,
    /// so that its next row continues the sheet's row, or, from the bottom row, so that its top row
    /// continues the sheet's bottom row.
    /// </summary>
    public Vector2 GetFrame(float FRAMENUM, bool force)
    {
        var sheet = InterstitialImg?.Texture;
        int cellWidth = interstitialAd?.Ad_Width ?? 0, cellHeight = interstitialAd?.Ad_Height ?? 0;
        int columns = Divide(sheet?.Width ?? 0, cellWidth);
        int rows = Divide(sheet?.Height ?? 0, cellHeight);
        int n = (int)FRAMENUM;
        int row = Divide(n, columns);
        int below = rows - 1 - row;
        float right = columns == 0 ? 0f : columns - 1 - FRAMENUM % columns;
        if (animatedFrames == 0)
            animatedFrames = rows * columns;
        if (columns == 0 || rows == 0)
        {
            // No slides: the sheet stands where nothing of it shows in the window.
            return new Vector2((int)(right * picWidth) - picWidth, picHeight / 2 - (int)(below * picHeight));
        }
        // A sheet of one column is always on its last column, so there the copy moves at every hold.
        if (expendedPos is not null && (force || right == 1f || right == 0f))
        {
            var copy = expendedPos.SizeDelta;
            float rowHeight = copy.Y / rows;
            UiLocalPosition.Set(expendedPos, new Vector2(copy.X, below == 0 ? rowHeight - copy.Y : rowHeight));
        }
        // The sheet's centre lies (columns - 1) / 2 cells right of its first column's centre and
        // (rows - 1) / 2 cells below its top row's.
        return new Vector2((int)(right * picWidth) - (columns - 1) * picWidth / 2f, (rows - 1) * picHeight / 2f - (int)(below * picHeight));
    }

    /// <summary>
    /// Holds each slide for the ad's delay, then slides on to the next in steps of a hundredth of
    /// a slide; after the last slide it comes back to slide 0. Runs until the view is destroyed.
    /// </summary>
    public IEnumerator AdAnimation()
    {
        var sheet = animatedInterstitial;
        if (sheet is null || InterstitialImg is null || interstitialAd is null)
            yield break;
        var sheetRect = InterstitialImg.RectTransform!;
        if (sheet.Transform.ChildCount == 0)
            MakeSheetCopy(sheet, sheetRect);
        int currentPosition = 0;
        bool animatedLoop = true;
        while (animatedLoop)
        {
            if (currentMode == AnimationMode.Display)
            {
                currentPosition = (int)MathF.Round(lastPos, MidpointRounding.ToEven);
                UiLocalPosition.Set(sheetRect, GetFrame(currentPosition, false));
                yield return holdWait.For(interstitialAd.Banner_Delay);
                currentMode = AnimationMode.Moving;
            }
            else if (currentMode == AnimationMode.Moving)
            {
                lastPos += SlideStep;
                if (lastPos >= animatedFrames)
                    lastPos = 0f;
                UiLocalPosition.Set(sheetRect, GetFrame(lastPos, false));
                yield return stepWait;
                if (lastPos == 0f || lastPos >= currentPosition + 1)
                    currentMode = AnimationMode.Display;
            }
            else
            {
                yield return null;
            }
        }
    }

    /// <summary>Scales the canvas again whenever the screen's size changes.</summary>
    public IEnumerator UpdateScreenSize() => ScreenSizeWatcher.Watch(this);

    /// <summary>A new 1 x 1 texture of one colour.</summary>
    public Texture2D GetSolidTexture(Color color) => HouseAdCanvas.SolidTexture(color);

    /// <summary>The tap on the banner picture or the open button: tells the listeners, then opens the ad's link.</summary>
    public void AdClicked() => HouseAdCanvas.Tap(interstitialAd, OnIntClicked, Context);

    /// <summary>The close button's tap. The owner removes the view.</summary>
    public void CloseAd()
    {
        var ad = interstitialAd;
        if (ad is null)
            return;
        OnIntClosed?.Invoke(ad.Ad_Id);
    }

    private Button AddBarButton(GameObject bar, string name, int x, int b, Color color)
    {
        var obj = Scene.CreateObject(name, bar);
        var rect = obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<RawImage>();
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.Anchor = new Vector2(0.5f, 0.5f);
        image.Texture = GetSolidTexture(color);
        rect.SizeDelta = new Vector2(adWidth / 3, b);
        return obj.AddComponent<Button>();
    }

    private void AddIcon(GameObject button, string name, string resource, int side)
    {
        var obj = Scene.CreateObject(name, button);
        var rect = obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<RawImage>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.Anchor = new Vector2(0.5f, 0.5f);
        image.Texture = Context.Resources.LoadTexture(resource);
        rect.SizeDelta = new Vector2(side, side);
    }

    // The copy that continues the sheet past its right edge: the same picture at the same size.
    private void MakeSheetCopy(GameObject sheet, RectTransform sheetRect)
    {
        var copy = Scene.CreateObject(sheet.Name + "(Clone)", sheet);
        var rect = copy.AddComponent<RectTransform>();
        rect.AnchorMin = sheetRect.AnchorMin;
        rect.AnchorMax = sheetRect.AnchorMax;
        rect.Pivot = sheetRect.Pivot;
        rect.SizeDelta = sheetRect.SizeDelta;
        var image = copy.AddComponent<RawImage>();
        image.Texture = InterstitialImg!.Texture;
        image.Color = InterstitialImg.Color;
        image.UvRect = InterstitialImg.UvRect;
        expendedPos = rect;
        UiLocalPosition.Set(rect, new Vector2(rect.SizeDelta.X, 0f));
    }

    // The canvas in whole units: the screen's pixels over the scale factor, rounded half to even.
    private (int W, int H) CanvasSize()
    {
        float factor = scaler?.ScaleFactor ?? 1f;
        return ((int)Round(Context.Screen.Width / factor), (int)Round(Context.Screen.Height / factor));
    }

    private void SizeWindow(float scale)
    {
        picWidth = (int)Round(scale * interstitialAd!.Ad_Width);
        picHeight = (int)Round(scale * interstitialAd.Ad_Height);
    }

    private static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    private static int Divide(int a, int b) => CanvasProportions.Divide(a, b);

    bool IScaledCanvasView.HasCanvas => scaler is not null;

    int IScaledCanvasView.ScaledScreenWidth => screenWidth;

    int IScaledCanvasView.ScaledScreenHeight => screenHeight;
}

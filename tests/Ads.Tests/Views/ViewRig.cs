using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Ads.House;
using Ads.Views;
using Ads.Platform.DeviceQueries;

namespace Ads.Tests.Views;

/// <summary>The headless engine with an empty scene on a given screen, where house-ad views are put up as the house-ad module does.</summary>
internal sealed class ViewRig
{
    public const string Link = "https://example.org/apps/starfarm";

    /// <param name="iconsLoaded">Whether the views' icons are decoded already, as after a first show, so a view builds on the frame after its record is there.</param>
    public ViewRig(int width = 1080, int height = 1920, float dpi = 420f, bool iconsLoaded = true)
    {
        Host = new HeadlessHost();
        Host.SetScreen(width, height, dpi);
        Host.AddScene("Views", _ => { });
        Host.LoadFirstScene();
        if (iconsLoaded)
        {
            foreach (var icon in Icons)
                Host.Context.Resources.LoadTexture(icon);
        }
    }

    /// <summary>The icon resources the banner and the interstitial show.</summary>
    public static readonly string[] Icons = { TarvikBanner.CloseIconResource, TarvikInterstitials.CloseIconResource, TarvikInterstitials.WebIconResource };

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public List<string> Loaded { get; } = new();

    public List<string> Clicked { get; } = new();

    public List<string> Closed { get; } = new();

    public static TarvikLocalAd Record(int cellWidth, int cellHeight, byte[]? banner, byte[]? sheet, float delay = 0.5f, string wifi = "") =>
        new("1001", Link, 1, 1, cellWidth, cellHeight, delay, banner, sheet, wifi);

    /// <summary>A banner view on a fresh object, given its record and wired at once; it builds on the next frame.</summary>
    public TarvikBanner Banner(TarvikLocalAd record, bool onWiFi = false)
    {
        var view = Scene.CreateObject("New Game Object").AddComponent(new TarvikBanner(() => OffPlatform(onWiFi)));
        view.bannerAd = record;
        view.OnBannerLoaded += Loaded.Add;
        view.OnBannerClicked += Clicked.Add;
        return view;
    }

    public TarvikInterstitials Interstitial(TarvikLocalAd record, bool onWiFi = false)
    {
        var view = Scene.CreateObject("New Game Object").AddComponent(new TarvikInterstitials(() => OffPlatform(onWiFi)));
        view.interstitialAd = record;
        view.OnIntShown += Loaded.Add;
        view.OnIntClicked += Clicked.Add;
        view.OnIntClosed += Closed.Add;
        return view;
    }

    /// <summary>The element at a path of names below <paramref name="root"/>, like "BannerElements/Banner/AD".</summary>
    public static GameObject Element(Component root, string path)
    {
        var at = root.Transform;
        foreach (var name in path.Split('/'))
            at = at.Find(name) ?? throw new InvalidOperationException($"No element '{name}' in '{path}'.");
        return at.GameObject;
    }

    public static RectTransform Rect(Component root, string path) => Element(root, path).GetComponent<RectTransform>()!;

    public static string[] ChildNames(GameObject obj) => obj.Transform.Children.Select(c => c.GameObject.Name).ToArray();

    /// <summary>Taps the middle of an element, or a point given in fractions of its rectangle.</summary>
    public void Tap(RectTransform element, float fx = 0.5f, float fy = 0.5f)
    {
        var r = element.ScreenRect;
        Host.Tap(r.X + r.Width * fx, r.Y + r.Height * fy);
    }

    // Without a plug-in bridge the network query answers from its flags, as off a device.
    private static NetworkCheck OffPlatform(bool onWiFi) => new(null) { EditorWiFi = onWiFi };
}

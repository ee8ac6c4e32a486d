/*
 * Generate creates the pictures folder, draws and saves the icons, banners and interstitials, and
 * then writes the JSON catalogue that names them. The static app records supply ids, links,
 * colours and file stems to both halves, so a picture's saved name and its catalogue entry have to
 * be composed alike. HouseAd and SourcePriorities build the catalogue's ad and weight entries. The
 * returned list holds the paths in writing order, with the catalogue last.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using AdServer.Catalogue;
using AdServer.Catalogue.Document;
using StbImageWriteSharp;

namespace AdServer.Generator;

/// <summary>
/// Writes the sample data folder: "catalogue.json" and its pictures under "pictures/". The output
/// depends on nothing but this code, so running it again gives the same files.
/// </summary>
internal static class SampleDataGenerator
{
    private static readonly SampleApp StarFarm = new("1", "com.tarvik.starfarm", "Star Farm", "starfarm", 1, new(46, 139, 60));
    private static readonly SampleApp MoonMiner = new("2", "com.tarvik.moonminer", "Moon Miner", "moonminer", 2, new(70, 80, 150));
    private static readonly SampleApp RocketRace = new("3", "com.tarvik.rocketrace", "Rocket Race", "rocketrace", 1, new(190, 50, 40));
    private static readonly SampleApp PixelPets = new("4", "com.tarvik.pixelpets", "Pixel Pets", "pixelpets", 3, new(160, 60, 150));
    private static readonly SampleApp DeepDiver = new("5", "com.tarvik.deepdiver", "Deep Diver", "deepdiver", 1, new(20, 130, 140));

    /// <summary>
    /// Must stay below the app fields: static initialisers run in textual order, so an earlier
    /// array would hold nulls. Its order is also that of the icons and of MakerApps.
    /// </summary>
    private static readonly SampleApp[] Apps = [StarFarm, MoonMiner, RocketRace, PixelPets, DeepDiver];

    /// <summary>
    /// Null properties are left out of the file, but empty strings, such as an unset WifiPicture,
    /// are kept.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    /// <summary>Writes the sample data into <paramref name="folder"/> (created when missing); returns the files written.</summary>
    public static IReadOnlyList<string> Generate(string folder)
    {
        var pictures = Path.Combine(folder, CatalogueLoader.PicturesFolderName);
        Directory.CreateDirectory(pictures);
        var written = new List<string>();

        // Takes a bare file name; a picture left by an earlier run is overwritten.
        void WritePicture(string name, RgbCanvas canvas)
        {
            var path = Path.Combine(pictures, name);
            using (var file = File.Create(path))
            {
                // The component count has to match the canvas layout of three bytes per pixel.
                new ImageWriter().WritePng(canvas.Pixels.ToArray(), canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, file);
            }

            written.Add(path);
        }

        foreach (var app in Apps)
        {
            WritePicture(app.Icon, SamplePictures.Icon(app));
        }

        // App, ad id and priority. The loop needs only the app; the other two go into HouseBanners
        // below.
        var banners = new[] { (StarFarm, "1001", 6), (RocketRace, "1002", 3), (PixelPets, "1003", 1) };
        foreach (var (app, _, _) in banners)
        {
            WritePicture($"{app.Stem}_banner.png", SamplePictures.Banner(app, "BANNER"));
            WritePicture($"{app.Stem}_banner_frames.png", SamplePictures.BannerFrames(app));
        }

        // StarFarm also has a banner, so the file suffix and the ad id keep its two ads apart:
        // starfarm_banner.png is 1001, starfarm_interstitial.png is 2003.
        var interstitials = new[] { (MoonMiner, "2001", 5), (DeepDiver, "2002", 3), (StarFarm, "2003", 2) };
        foreach (var (app, _, _) in interstitials)
        {
            WritePicture($"{app.Stem}_interstitial.png", SamplePictures.Banner(app, "INTERSTITIAL"));
            WritePicture($"{app.Stem}_interstitial_slides.png", SamplePictures.InterstitialSlides(app));
        }

        // The client app ids are repeated in SourcePriorities, so an app added to ClientApps needs
        // its id there too, or it has no source weights. Three ids with three ad types each give
        // nine entries.
        var document = new CatalogueDocument
        {
            ClientApps =
            [
                new ClientAppEntry { AppId = "101", Device = "Google", Name = "Invaders" },
                new ClientAppEntry { AppId = "102", Device = "Amazon", Name = "Invaders" },
                new ClientAppEntry { AppId = "103", Device = "Apple", Name = "Invaders" },
            ],
            MakerApps = [.. Apps.Select(a => new MakerAppEntry { AppAdId = a.AppAdId, AppId = a.AppId, Name = a.Name, Icon = a.Icon, IconVersion = a.IconVersion })],
            HouseBanners =
            [
                .. banners.Select(b => HouseAd(b.Item1, b.Item2, b.Item3, SamplePictures.BannerWidth, SamplePictures.BannerHeight, 0.5, "banner", "banner_frames",
                    wifi: b.Item1 == RocketRace)),
            ],
            HouseInterstitials =
            [
                .. interstitials.Select(i => HouseAd(i.Item1, i.Item2, i.Item3, SamplePictures.SlideWidth, SamplePictures.SlideHeight, 2.5, "interstitial", "interstitial_slides",
                    wifi: false)),
            ],
            SourcePriorities = [.. new[] { "101", "102", "103" }.SelectMany(SourcePriorities)],
        };

        // Written after the pictures, so a failure while drawing them leaves no new catalogue that
        // names missing files.
        var catalogue = Path.Combine(folder, CatalogueLoader.CatalogueFileName);
        File.WriteAllText(catalogue, JsonSerializer.Serialize(document, JsonOptions) + "\n");
        written.Add(catalogue);
        return written;
    }

    /// <summary>
    /// The suffixes must equal those used when the pictures were saved: RocketRace with "banner"
    /// gives rocketrace_banner.png. With wifi set, WifiPicture repeats the name of Picture, so no
    /// further file is needed.
    /// </summary>
    private static HouseAdEntry HouseAd(SampleApp app, string adId, int priority, int width, int height, double delay, string picture, string animated, bool wifi) => new()
    {
        AdId = adId,
        Promotes = app.AppId,
        Link = app.Link,
        Version = 1,
        Priority = priority,
        Width = width,
        Height = height,
        Delay = delay,
        Picture = $"{app.Stem}_{picture}.png",
        Animated = $"{app.Stem}_{animated}.png",
        // One sample ad names a Wi-Fi variant, so both paths of the views get exercised.
        WifiPicture = wifi ? $"{app.Stem}_{picture}.png" : "",
    };

    // House ads are the clear favourite for banners and interstitials; they have no reward videos.
    private static IEnumerable<SourcePriorityEntry> SourcePriorities(string app) =>
    [
        Priorities(app, "Banner", ("TarvikAds", 8), ("AdMob", 1), ("AppLovin", 1)),
        Priorities(app, "Interstitial", ("TarvikAds", 8), ("AdMob", 1), ("AppLovin", 1)),
        Priorities(app, "Reward", ("TarvikAds", 0), ("AdMob", 3), ("AppLovin", 2)),
    ];

    /// <summary>
    /// Keeps the weights in the order given; a source of priority 0, such as TarvikAds for
    /// "Reward", is still written to the catalogue.
    /// </summary>
    private static SourcePriorityEntry Priorities(string app, string adType, params (string Source, int Priority)[] weights) => new()
    {
        App = app,
        AdType = adType,
        Weights = [.. weights.Select(w => new SourceWeightEntry { Source = w.Source, Priority = w.Priority })],
    };
}

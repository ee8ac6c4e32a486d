/*
 * Checks a deserialized catalogue section by section and builds the runtime records from it. Each
 * section method walks its entries by index, passes every field through shared helpers for
 * presence, text, number and picture, and adds what is wrong to one fault list instead of
 * stopping. Apps come before ads and source priorities, because the later sections refer to app
 * ids found in the earlier ones. Records are made even from faulty entries, which does no harm
 * since any fault makes the final result null. Faults and pictures build up in the instance and
 * are not cleared, so use one reader per document.
 */
using System.Text.RegularExpressions;
using AdServer.Catalogue.Document;
using AdServer.Pictures;

namespace AdServer.Catalogue;

/// <summary>
/// Turns a read catalogue document into an <see cref="AdCatalogue"/>, checking every value and
/// loading the pictures it names. Faults are collected in <see cref="Faults"/> as "place: fault".
/// </summary>
internal sealed partial class CatalogueReader(string picturesFolder)
{
    /// <summary>
    /// The limit is inclusive: a file of exactly 16,777,216 bytes passes and one byte more is a
    /// fault.
    /// </summary>
    public const int MaxPictureBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Compared by ordinal, so "google" is a fault while "Google" passes.
    /// </summary>
    private static readonly string[] Devices = ["Google", "Apple", "Amazon"];

    private const string RelativeLocationBreaker = "http";

    private readonly List<string> faults = [];
    /// <summary>
    /// Filled as a side effect of reading apps and ads, so it holds just the pictures they name.
    /// The ordinal comparer keeps names that differ only in case apart.
    /// </summary>
    private readonly Dictionary<string, CataloguePicture> pictures = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Faults => faults;

    /// <summary>The catalogue, or null when any fault was found (see <see cref="Faults"/>).</summary>
    public AdCatalogue? Read(CatalogueDocument document)
    {
        var clientApps = ReadClientApps(document.ClientApps);
        var makerApps = ReadMakerApps(document.MakerApps);
        // The ids a house ad may promote. Maker apps must be read before this, and a duplicate id,
        // already noted as a fault, simply merges in the set.
        var promotable = makerApps.Select(a => a.AppId).ToHashSet(StringComparer.Ordinal);
        var banners = ReadHouseAds(document.HouseBanners, "houseBanners", promotable);
        var interstitials = ReadHouseAds(document.HouseInterstitials, "houseInterstitials", promotable);
        var sources = ReadSourcePriorities(document.SourcePriorities, clientApps.Select(a => a.AppId).ToHashSet(StringComparer.Ordinal));
        // Built only from checked values: duplicates, for one, would break its indexes.
        return faults.Count == 0 ? new AdCatalogue(clientApps, makerApps, banners, interstitials, sources, pictures.Values) : null;
    }

    // Names a picture may have: letters, digits, "_", "-" and dots, no path, ending in .png/.jpg/.jpeg.
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_-]*(\.[A-Za-z0-9_-]+)*\.(png|jpg|jpeg)$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureNamePattern();

    private List<ClientApp> ReadClientApps(List<ClientAppEntry?>? entries)
    {
        var apps = new List<ClientApp>();
        // Unlike the other sections, which may be missing or empty, this one must have at least
        // one entry.
        if (entries is null || entries.Count == 0)
        {
            faults.Add("clientApps: at least one app that uses the server is required");
            return apps;
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var place = $"clientApps[{i}]";
            // A null entry is skipped but still counts in the index, so the places reported for
            // later entries keep matching their positions in the document.
            if (!Present(entries[i], place, out var entry))
            {
                continue;
            }

            var appId = Text(entry.AppId, $"{place}.appId", required: true);
            var device = Text(entry.Device, $"{place}.device", required: true);
            var name = Text(entry.Name, $"{place}.name", required: false);
            // An empty device was already reported as missing by Text; the length test avoids a
            // second fault for the same cause.
            if (device.Length > 0 && !Devices.Contains(device, StringComparer.Ordinal))
            {
                faults.Add($"{place}.device: \"{device}\" is not one of {string.Join(", ", Devices)}");
            }

            if (appId.Length > 0 && !ids.Add(appId))
            {
                faults.Add($"{place}.appId: \"{appId}\" is listed twice");
            }

            // Added even when a field is at fault, so that a source priority naming this app is
            // not also reported as referring to an unknown one.
            apps.Add(new ClientApp(appId, device, name));
        }

        return apps;
    }

    private List<MakerApp> ReadMakerApps(List<MakerAppEntry?>? entries)
    {
        var apps = new List<MakerApp>();
        var adIds = new HashSet<string>(StringComparer.Ordinal);
        var appIds = new HashSet<string>(StringComparer.Ordinal);
        // A missing list counts as zero entries, so the body runs only when entries is not null,
        // which is why the null-forgiving access below holds.
        for (var i = 0; i < (entries?.Count ?? 0); i++)
        {
            var place = $"makerApps[{i}]";
            if (!Present(entries![i], place, out var entry))
            {
                continue;
            }

            var appAdId = Text(entry.AppAdId, $"{place}.appAdId", required: true);
            var appId = Text(entry.AppId, $"{place}.appId", required: true);
            var name = Text(entry.Name, $"{place}.name", required: false);
            var icon = Picture(entry.Icon, $"{place}.icon", required: true);
            var iconVersion = Number(entry.IconVersion, $"{place}.iconVersion", min: 0);
            // The ad id and the app id are each unique on their own: two entries sharing either
            // one are a fault, even when the other differs.
            if (appAdId.Length > 0 && !adIds.Add(appAdId))
            {
                faults.Add($"{place}.appAdId: \"{appAdId}\" is listed twice");
            }

            if (appId.Length > 0 && !appIds.Add(appId))
            {
                faults.Add($"{place}.appId: \"{appId}\" is listed twice");
            }

            apps.Add(new MakerApp(appAdId, appId, name, icon, iconVersion));
        }

        return apps;
    }

    private List<HouseAd> ReadHouseAds(List<HouseAdEntry?>? entries, string section, HashSet<string> promotable)
    {
        var ads = new List<HouseAd>();
        // The set is new for each call, so an id must be unique within its section, yet a banner
        // and an interstitial may share one.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < (entries?.Count ?? 0); i++)
        {
            var place = $"{section}[{i}]";
            if (!Present(entries![i], place, out var entry))
            {
                continue;
            }

            var adId = Text(entry.AdId, $"{place}.adId", required: true);
            var promotes = Text(entry.Promotes, $"{place}.promotes", required: true);
            var link = Text(entry.Link, $"{place}.link", required: true);
            var version = Number(entry.Version, $"{place}.version", min: 0);
            var priority = Number(entry.Priority, $"{place}.priority", min: 0);
            var width = Number(entry.Width, $"{place}.width", min: 1);
            var height = Number(entry.Height, $"{place}.height", min: 1);
            // A missing delay becomes NaN, which the finite test below turns into the same fault
            // as a negative number; 0 is accepted.
            var delay = entry.Delay ?? double.NaN;
            var picture = Picture(entry.Picture, $"{place}.picture", required: true);
            // The animated and Wi-Fi pictures may be left out and then become empty names, but
            // when given they pass the same checks as the main picture.
            var animated = Picture(entry.Animated, $"{place}.animated", required: false);
            var wifi = Picture(entry.WifiPicture, $"{place}.wifiPicture", required: false);

            if (!double.IsFinite(delay) || delay < 0)
            {
                faults.Add($"{place}.delay: a number of seconds, 0 or more, is required");
            }

            if (adId.Length > 0 && !ids.Add(adId))
            {
                faults.Add($"{place}.adId: \"{adId}\" is listed twice");
            }

            if (promotes.Length > 0 && !promotable.Contains(promotes))
            {
                faults.Add($"{place}.promotes: \"{promotes}\" is not the appId of any entry of makerApps");
            }

            // Text without a scheme fails to parse as absolute, and an address such as a "mailto"
            // one parses but fails the scheme test.
            if (link.Length > 0 && !(Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
            {
                faults.Add($"{place}.link: \"{link}\" is not an absolute http or https address");
            }

            ads.Add(new HouseAd(adId, promotes, link, version, priority, width, height, delay, picture, animated, wifi));
        }

        return ads;
    }

    private Dictionary<(string, AdType), IReadOnlyList<SourceWeight>> ReadSourcePriorities(
        List<SourcePriorityEntry?>? entries, HashSet<string> clientAppIds)
    {
        var result = new Dictionary<(string, AdType), IReadOnlyList<SourceWeight>>();
        for (var i = 0; i < (entries?.Count ?? 0); i++)
        {
            var place = $"sourcePriorities[{i}]";
            if (!Present(entries![i], place, out var entry))
            {
                continue;
            }

            var app = Text(entry.App, $"{place}.app", required: true);
            if (app.Length > 0 && !clientAppIds.Contains(app))
            {
                faults.Add($"{place}.app: \"{app}\" is not the appId of any entry of clientApps");
            }

            // TryParse also accepts numbers, so two more tests follow it: "7" parses but is not a
            // defined type, and "1" would pass as Interstitial if the int test did not refuse it.
            // A null fails the parse itself.
            if (!Enum.TryParse<AdType>(entry.AdType, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(entry.AdType, out _))
            {
                faults.Add($"{place}.adType: \"{entry.AdType}\" is not one of Banner, Interstitial, Reward");
                // Without a type there is no key to store the entry under, so its weights are not
                // read either.
                continue;
            }

            var weights = ReadWeights(entry.Weights, place);
            // The key is the pair of app and type, so one app may have an entry for each type; a
            // repeated pair keeps the first and is a fault.
            if (!result.TryAdd((app, type), weights))
            {
                faults.Add($"{place}: app \"{app}\" already has priorities for {type}");
            }
        }

        return result;
    }

    private List<SourceWeight> ReadWeights(List<SourceWeightEntry?>? entries, string owner)
    {
        var weights = new List<SourceWeight>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < (entries?.Count ?? 0); i++)
        {
            var place = $"{owner}.weights[{i}]";
            if (!Present(entries![i], place, out var entry))
            {
                continue;
            }

            var source = Text(entry.Source, $"{place}.source", required: true);
            var priority = Number(entry.Priority, $"{place}.priority", min: 0);
            // An unknown source gets this fault at each mention; the duplicate test applies to
            // known sources only.
            if (source.Length > 0 && !AdCatalogue.SourceIds.Contains(source, StringComparer.Ordinal))
            {
                faults.Add($"{place}.source: \"{source}\" is not one of {string.Join(", ", AdCatalogue.SourceIds)}");
            }
            else if (source.Length > 0 && !seen.Add(source))
            {
                faults.Add($"{place}.source: \"{source}\" is listed twice");
            }

            weights.Add(new SourceWeight(source, priority));
        }

        return weights;
    }

    private bool Present<T>(T? entry, string place, out T value)
        where T : class
    {
        // Handed out as non-null to spare callers further checks, so a caller must not touch it
        // when the result is false.
        value = entry!;
        if (entry is null)
        {
            faults.Add($"{place}: an entry is required, not null");
        }

        return entry is not null;
    }

    // Texts end up in replies that clients reject when they contain "ERROR", and in XML, which
    // cannot hold control characters: both are faults of the catalogue.
    private string Text(string? value, string place, bool required)
    {
        if (string.IsNullOrEmpty(value))
        {
            if (required)
            {
                faults.Add($"{place}: a non-empty text is required");
            }

            // Empty stands for a missing text from here on; callers test the length before
            // checking further, so one omission gives one fault.
            return "";
        }

        if (value.Contains("ERROR", StringComparison.Ordinal))
        {
            faults.Add($"{place}: \"{value}\" contains ERROR, which clients read as a refused request");
        }

        if (value.Any(char.IsControl))
        {
            faults.Add($"{place}: the text contains a control character");
        }

        // Returned even after a content fault, so that the caller's own checks can still report
        // more about the same value.
        return value;
    }

    private int Number(int? value, string place, int min)
    {
        if (value is null)
        {
            faults.Add($"{place}: a whole number is required");
            return 0;
        }

        // The minimum itself is allowed: with min 1, a width of 0 is a fault and 1 passes.
        if (value < min)
        {
            faults.Add($"{place}: {value} is below the least allowed value {min}");
        }

        return value.Value;
    }

    private string Picture(string? name, string place, bool required)
    {
        var text = Text(name, place, required);
        // A picture already loaded under this name is not read again, so several ads can share one
        // file.
        if (text.Length == 0 || pictures.ContainsKey(text))
        {
            return text;
        }

        // Tested before the name is joined to the folder, since a name with a slash or a leading
        // dot could point elsewhere. "banner.v2.png" matches; "../a.png", "a..png" and "a.PNG" do
        // not.
        if (!PictureNamePattern().IsMatch(text))
        {
            faults.Add($"{place}: \"{text}\" is not a plain picture file name (letters, digits, '_', '-', '.'; ending .png, .jpg or .jpeg)");
            return text;
        }

        // Clients take any location holding "http" for a full address, not a path under the base.
        if (text.Contains(RelativeLocationBreaker, StringComparison.Ordinal))
        {
            faults.Add($"{place}: \"{text}\" contains \"{RelativeLocationBreaker}\", so clients would not fetch it from this server");
            return text;
        }

        var path = Path.Combine(picturesFolder, text);
        if (!File.Exists(path))
        {
            faults.Add($"{place}: picture file \"{path}\" not found");
            return text;
        }

        // The size is taken from the file's metadata first, so an oversized file is refused
        // without being read into memory.
        var length = new FileInfo(path).Length;
        if (length > MaxPictureBytes)
        {
            faults.Add($"{place}: picture file \"{path}\" is {length} bytes, more than {MaxPictureBytes}");
            return text;
        }

        var bytes = File.ReadAllBytes(path);
        // Type and dimensions come from the bytes, not from the file extension.
        if (!PictureHeader.TryRead(bytes, out var contentType, out var width, out var height))
        {
            faults.Add($"{place}: picture file \"{path}\" is not a PNG or JPEG picture");
            return text;
        }

        // Reached only when every check on the file has passed; a refused picture is not
        // remembered, so it is reported again at each place that names it.
        pictures.Add(text, new CataloguePicture(text, bytes, contentType, width, height));
        return text;
    }
}

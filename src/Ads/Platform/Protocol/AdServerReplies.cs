using System.Globalization;
using System.Xml.Linq;
using Ads.Mediation;

namespace Ads.Platform.Protocol;

/// <summary>
/// Reading the ad server's replies. A reply is a failure when it is empty or contains "ERROR"
/// anywhere (also inside a word of a well-formed document); otherwise it is parsed as XML.
/// The readers take the entries of a parsed document with their defaults and entry rules, and
/// answer null when the document cannot be used at all (a required child missing, a number that
/// does not parse): the caller then leaves everything as it was, as for a failed reply.
/// </summary>
internal static class AdServerReplies
{
    public const string FailureMark = "ERROR";

    public static bool IsFailure(string? reply) => string.IsNullOrEmpty(reply) || reply.Contains(FailureMark, StringComparison.Ordinal);

    /// <summary>The reply's document, or null for a failed reply or one that is not well-formed XML (a DTD, or nesting deeper than <see cref="SafeXml.MaxDepth"/>, counts as not).</summary>
    public static XDocument? TryReadDocument(string? reply) =>
        IsFailure(reply) ? null : SafeXml.TryParse(reply!, out _);

    /// <summary>
    /// Priority lists: every "Ad" element at any depth, in document order, with its "Priority" and "Type";
    /// weights of 0 or less are dropped. No "Ad" at all is an empty list. Null when an "Ad" lacks a child
    /// or its priority is not an integer.
    /// </summary>
    public static List<ServedAd>? ReadPriorityList(XDocument doc)
    {
        var list = new List<ServedAd>();
        foreach (var ad in doc.Descendants("Ad"))
        {
            var priority = ad.Element("Priority");
            var type = ad.Element("Type");
            if (priority is null || type is null || !TryParseInt(priority.Value, out int weight))
                return null;
            if (weight > 0)
                list.Add(new ServedAd(type.Value, weight));
        }
        return list;
    }

    /// <summary>Source choice: the text of the document element "Served_Ad"; null when the document element is another.</summary>
    public static string? ReadServedAd(XDocument doc) =>
        doc.Root is { Name.LocalName: "Served_Ad", Name.NamespaceName: "" } root ? root.Value : null;

    /// <summary>App catalogue: every "TarvikApp" at any depth; entries without both ids are left out.</summary>
    public static List<CatalogueEntry>? ReadCatalogue(XDocument doc)
    {
        var list = new List<CatalogueEntry>();
        foreach (var app in doc.Descendants("TarvikApp"))
        {
            if (!TryInt(app, "App_Icon_Version", 0, out int iconVersion))
                return null;
            var entry = new CatalogueEntry(Text(app, "App_Ad_Id"), Text(app, "App_Id"), iconVersion, Text(app, "App_Icon"));
            if (entry.App_Ad_Id.Length > 0 && entry.App_Id.Length > 0)
                list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// House-ad lists: every "TarvikLocalAd" at any depth; entries that cannot be shown (no id or link,
    /// a size that is not positive, a negative delay) are left out.
    /// </summary>
    public static List<HouseAdEntry>? ReadHouseAdList(XDocument doc)
    {
        var list = new List<HouseAdEntry>();
        foreach (var ad in doc.Descendants("TarvikLocalAd"))
        {
            var entry = ReadHouseAd(ad, readsVersionAndPriority: true);
            if (entry is null)
                return null;
            if (entry.Fault is null)
                list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// House-ad choice: the document element "TarvikAd" (version and priority are not read and are 0).
    /// Null when the document element is another or a number does not parse; check <see cref="HouseAdEntry.IsUsable"/>.
    /// </summary>
    public static HouseAdEntry? ReadHouseAdChoice(XDocument doc) =>
        doc.Root is { Name.LocalName: "TarvikAd", Name.NamespaceName: "" } root ? ReadHouseAd(root, readsVersionAndPriority: false) : null;

    private static HouseAdEntry? ReadHouseAd(XElement ad, bool readsVersionAndPriority)
    {
        int version = 0, priority = 0;
        if (readsVersionAndPriority && (!TryInt(ad, "Ad_Version", -1, out version) || !TryInt(ad, "Ad_Priority", 0, out priority)))
            return null;
        if (!TryInt(ad, "Ad_Width", 0, out int width) || !TryInt(ad, "Ad_Height", 0, out int height) || !TryFloat(ad, "Banner_Delay", 0f, out float delay))
            return null;
        return new HouseAdEntry(
            Text(ad, "Ad_ID"), Text(ad, "Ad_Link"), version, priority, width, height, delay,
            Text(ad, "Banner_Location"), Text(ad, "Mobile_Location"), Text(ad, "WiFi_Location"));
    }

    /// <summary>The text of the first child of that name, "" when there is none.</summary>
    private static string Text(XElement parent, string child) => parent.Element(child)?.Value ?? "";

    private static bool TryInt(XElement parent, string child, int absent, out int value)
    {
        var element = parent.Element(child);
        if (element is null)
        {
            value = absent;
            return true;
        }
        return TryParseInt(element.Value, out value);
    }

    private static bool TryFloat(XElement parent, string child, float absent, out float value)
    {
        var element = parent.Element(child);
        if (element is null)
        {
            value = absent;
            return true;
        }
        // The server writes a decimal point; non-finite values would break the frame timing.
        return float.TryParse(element.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>An optionally signed decimal integer; blanks around it are allowed.</summary>
    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

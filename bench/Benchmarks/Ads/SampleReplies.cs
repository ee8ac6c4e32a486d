using System.Text;

namespace Benchmarks.Ads;

/// <summary>Server replies for the reading benchmarks: a house-ad list entry as the server writes one, and nesting as a hostile server sends it.</summary>
public static class SampleReplies
{
    public const string HouseAd =
        "<TarvikLocalAd><Ad_ID>1001</Ad_ID><Ad_Link>https://www.example.com/apps/pixelpets</Ad_Link><Ad_Version>3</Ad_Version>"
        + "<Ad_Priority>5</Ad_Priority><Ad_Width>700</Ad_Width><Ad_Height>100</Ad_Height><Banner_Delay>0.125</Banner_Delay>"
        + "<Banner_Location>AppAds/Pictures/pixelpets_banner.png</Banner_Location><Mobile_Location>AppAds/Pictures/pixelpets_banner_frames.png</Mobile_Location>"
        + "<WiFi_Location></WiFi_Location></TarvikLocalAd>";

    /// <summary>A house-ad list of <paramref name="count"/> entries.</summary>
    public static string HouseAdList(int count) => "<TarvikLocalAds>" + string.Concat(Enumerable.Repeat(HouseAd, count)) + "</TarvikLocalAds>";

    /// <summary>A house-ad list as long as it can be within <paramref name="bytes"/>.</summary>
    public static string HouseAdListOf(long bytes) => HouseAdList((int)((bytes - 40) / HouseAd.Length));

    /// <summary>A document element holding <paramref name="depth"/> nested elements.</summary>
    public static string Nested(string root, string element, int depth)
    {
        var text = new StringBuilder().Append('<').Append(root).Append('>');
        for (int i = 0; i < depth; i++)
            text.Append('<').Append(element).Append('>');
        for (int i = 0; i < depth; i++)
            text.Append("</").Append(element).Append('>');
        return text.Append("</").Append(root).Append('>').ToString();
    }
}

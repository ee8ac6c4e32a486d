using System.Xml;
using AdServer.Catalogue;
using AdServer.Pictures;

namespace AdServer.Exchanges;

/// <summary>Writes the children that describe one house ad, shared by the house-ad list and the house-ad choice.</summary>
internal static class HouseAdElements
{
    /// <summary>
    /// Writes the ad's children in reply order; <paramref name="withVersionAndPriority"/> adds
    /// "Ad_Version" and "Ad_Priority", which only a cached list needs.
    /// </summary>
    public static void Write(XmlWriter xml, HouseAd ad, bool withVersionAndPriority)
    {
        xml.Element("Ad_ID", ad.AdId);
        xml.Element("Ad_Link", ad.Link);
        if (withVersionAndPriority)
        {
            xml.Element("Ad_Version", ad.Version);
            xml.Element("Ad_Priority", ad.Priority);
        }

        xml.Element("Ad_Width", ad.Width);
        xml.Element("Ad_Height", ad.Height);
        xml.Element("Banner_Delay", ad.Delay);
        xml.Element("Banner_Location", PictureEndpoint.LocationOf(ad.Picture));
        xml.Element("Mobile_Location", PictureEndpoint.LocationOf(ad.Animated));
        xml.Element("WiFi_Location", PictureEndpoint.LocationOf(ad.WiFiPicture));
    }
}

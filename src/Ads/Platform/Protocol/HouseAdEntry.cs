namespace Ads.Platform.Protocol;

/// <summary>
/// One house ad as the server describes it: an entry of a house-ad list, or the ad of a house-ad
/// choice (whose version and priority are not sent and read as 0).
/// </summary>
internal sealed record HouseAdEntry(
    string Ad_ID,
    string Ad_Link,
    int Ad_Version,
    int Ad_Priority,
    int Ad_Width,
    int Ad_Height,
    float Banner_Delay,
    string Banner_Location,
    string Mobile_Location,
    string WiFi_Location)
{
    /// <summary>A chosen ad can be shown only with a link and a main picture location.</summary>
    public bool IsUsable => Ad_Link.Length > 0 && Banner_Location.Length > 0;
}

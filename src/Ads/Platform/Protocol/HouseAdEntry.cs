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
    /// <summary>A chosen ad can be shown only with an id, a link, a positive size, a finite delay and a main picture location.</summary>
    public bool IsUsable => Fault is null && Banner_Location.Length > 0;

    /// <summary>The first field that keeps the ad from being shown, with its value, or null.</summary>
    internal string? Fault => Ads.House.HouseAdValues.FaultOf(Ad_ID, Ad_Link, Ad_Width, Ad_Height, Banner_Delay);
}

namespace Ads.House;

/// <summary>
/// The values a house ad needs to be shown, checked alike where the ad comes from a reply and where
/// from a stored list: an id, a link, a positive size (the views divide their pictures by it) and a
/// finite delay of no less than zero (the views wait that long between frames).
/// </summary>
internal static class HouseAdValues
{
    /// <summary>The first field that makes the ad unusable, with its value ("Ad_Width is -700"), or null.</summary>
    public static string? FaultOf(string id, string link, int width, int height, float delay) =>
        id.Length == 0 ? "Ad_ID is empty"
        : link.Length == 0 ? "Ad_Link is empty"
        : width <= 0 ? $"Ad_Width is {width}"
        : height <= 0 ? $"Ad_Height is {height}"
        : !float.IsFinite(delay) || delay < 0 ? $"Banner_Delay is {delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : null;
}

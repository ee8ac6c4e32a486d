namespace AdServer.Catalogue;

/// <summary>
/// A house banner or house interstitial. <see cref="PromotedAppId"/> is the "App_Id" of the maker's
/// app it advertises, so it is never served to a device that lists that app as installed.
/// Pictures are names in the catalogue's picture set; <see cref="Animated"/> and
/// <see cref="WiFiPicture"/> may be empty.
/// </summary>
internal sealed record HouseAd(
    string AdId,
    string PromotedAppId,
    string Link,
    int Version,
    int Priority,
    int Width,
    int Height,
    double Delay,
    string Picture,
    string Animated,
    string WiFiPicture);

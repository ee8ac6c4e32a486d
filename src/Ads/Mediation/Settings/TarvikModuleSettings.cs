using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// Settings of the house-ad module and of the mediation server, read from the resource
/// "TarvikAdSettings". The defaults are those of a freshly authored record; a field the resource
/// leaves out keeps its default.
/// </summary>
/// <param name="DevTarget">The device a development build stands for.</param>
/// <param name="AndroidEnabled">Whether house ads serve in the Google Play build.</param>
/// <param name="AndroidAppId">This app's id at the ad server in the Google Play build; required there.</param>
/// <param name="AmazonEnabled">Whether house ads serve in the Amazon build.</param>
/// <param name="AmazonAppId">This app's id at the ad server in the Amazon build; required there.</param>
/// <param name="iOSEnabled">Whether house ads serve in the iOS build.</param>
/// <param name="iOSAppId">This app's id at the ad server in the iOS build; required there.</param>
/// <param name="NetworkDecisionEnabled">Kept for the authoring tool; nothing at run time reads it.</param>
/// <param name="TargetServer">Base address of every relative request path; ends in "/".</param>
/// <param name="DevServer">Replaces <paramref name="TargetServer"/> in a development build; ends in "/".</param>
/// <param name="GetAdsUri">Path of the priority lists, under the server.</param>
/// <param name="GetLocalAdsUri">Path of the house-ad lists, under the server.</param>
/// <param name="ServeAdsUri">Path of the source choice, under the server.</param>
/// <param name="ServeLocalAdsUri">Path of the house-ad choice, under the server.</param>
/// <param name="AppListUri">Path of the maker's app catalogue, under the server.</param>
/// <param name="Debugger">Lets F9 open the mediation debugger in this build; off, it opens only where the game or the environment allows it.</param>
public sealed record TarvikModuleSettings(
    Device DevTarget = Device.Google,
    bool AndroidEnabled = true,
    string AndroidAppId = "",
    bool AmazonEnabled = true,
    string AmazonAppId = "",
    bool iOSEnabled = true,
    string iOSAppId = "",
    bool NetworkDecisionEnabled = true,
    string TargetServer = TarvikModuleSettings.DefaultServer,
    string DevServer = TarvikModuleSettings.DefaultServer,
    string GetAdsUri = "AppAds/GetAds.php",
    string GetLocalAdsUri = "AppAds/GetTarvikAds.php",
    string ServeAdsUri = "AppAds/ServeAds.php",
    string ServeLocalAdsUri = "AppAds/ServeTarvikAds.php",
    string AppListUri = "AppAds/GetTarvikApps.php",
    bool Debugger = false)
{
    /// <summary>The embedded reference ad server on loopback.</summary>
    public const string DefaultServer = "http://127.0.0.1:47811/";

    /// <summary>This app's id at the ad server for a store device; "" for any other device (resolve a development build first).</summary>
    public string AppIdFor(Device device) => device switch
    {
        Device.Google => AndroidAppId,
        Device.Apple => iOSAppId,
        Device.Amazon => AmazonAppId,
        _ => "",
    };

    /// <summary>The server base a build talks to: the DevServer for a development build, else the TargetServer.</summary>
    public string ServerFor(Device device) => device == Device.Development ? DevServer : TargetServer;
}

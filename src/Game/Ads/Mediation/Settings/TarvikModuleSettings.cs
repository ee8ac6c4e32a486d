using TarvikDatabaseIds;

namespace Invaders.Ads.Mediation;

/// <summary>
/// Settings of the house-ad module and of the mediation server, read from the resource
/// "TarvikAdSettings". The defaults are those of a freshly authored record.
/// </summary>
public sealed record TarvikModuleSettings
{
    public const string DefaultServer = "http://127.0.0.1:47811/";

    public Device DevTarget { get; init; } = Device.Google;
    public bool AndroidEnabled { get; init; } = true;
    public string AndroidAppId { get; init; } = "";
    public bool AmazonEnabled { get; init; } = true;
    public string AmazonAppId { get; init; } = "";
    public bool iOSEnabled { get; init; } = true;
    public string iOSAppId { get; init; } = "";

    /// <summary>Kept for the authoring tool; nothing at run time reads it.</summary>
    public bool NetworkDecisionEnabled { get; init; } = true;

    /// <summary>Base address of every relative request path; ends in "/".</summary>
    public string TargetServer { get; init; } = DefaultServer;

    /// <summary>Replaces <see cref="TargetServer"/> in a development build; ends in "/".</summary>
    public string DevServer { get; init; } = DefaultServer;

    public string GetAdsUri { get; init; } = "AppAds/GetAds.php";
    public string GetLocalAdsUri { get; init; } = "AppAds/GetTarvikAds.php";
    public string ServeAdsUri { get; init; } = "AppAds/ServeAds.php";
    public string ServeLocalAdsUri { get; init; } = "AppAds/ServeTarvikAds.php";
    public string AppListUri { get; init; } = "AppAds/GetTarvikApps.php";
}

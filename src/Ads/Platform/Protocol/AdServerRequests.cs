using Ads.Platform.Web;
using TarvikDatabaseIds;

namespace Ads.Platform.Protocol;

/// <summary>
/// The forms of the six exchanges with the ad server, fields in the order the server reads them.
/// <c>App</c> is this app's id for the device in use and <c>Device</c> that device's name, both
/// already resolved from a development build to its DevTarget.
/// </summary>
internal static class AdServerRequests
{
    /// <summary>The report path; unlike the other paths it is not a setting.</summary>
    public const string ReportPath = "AppAds/Report.php";

    /// <summary>Priority lists (GetAdsUri): the modules enabled for this device.</summary>
    public static WebForm PriorityLists(string App, AdType Ad_Type, IEnumerable<string> Ad_Provider) =>
        new WebForm().AddField("App", App).AddField("Ad_Type", (int)Ad_Type).AddField("Ad_Provider", JoinIds(Ad_Provider));

    /// <summary>Source choice (ServeAdsUri): the modules enabled at this moment.</summary>
    public static WebForm SourceChoice(string App, AdType Ad_Type, IEnumerable<string> Ad_Provider) =>
        new WebForm().AddField("App", App).AddField("Ad_Type", (int)Ad_Type).AddField("Ad_Provider", JoinIds(Ad_Provider));

    /// <summary>App catalogue (AppListUri), with the installed-apps text of the previous run.</summary>
    public static WebForm AppCatalogue(string App, string Device, string List_Of_Apps) =>
        new WebForm().AddField("App", App).AddField("Device", Device).AddField("List_Of_Apps", List_Of_Apps);

    /// <summary>House-ad lists (GetLocalAdsUri), for banners or interstitials.</summary>
    public static WebForm HouseAdLists(string App, AdType Ad_Type, string Device, string List_Of_Apps) => HouseAdForm(App, Ad_Type, Device, List_Of_Apps);

    /// <summary>House-ad choice (ServeLocalAdsUri), for banners or interstitials.</summary>
    public static WebForm HouseAdChoice(string App, AdType Ad_Type, string Device, string List_Of_Apps) => HouseAdForm(App, Ad_Type, Device, List_Of_Apps);

    /// <summary>Event report (<see cref="ReportPath"/>); a missing ad id or message is sent as an empty field, never left out.</summary>
    public static WebForm Report(string APP_ID, AdSource AD_SOURCE, AdType AD_TYPE, AdAction AD_ACTION, string? AD_ID, string? AD_MESSAGE) =>
        new WebForm()
            .AddField("APP_ID", APP_ID)
            .AddField("AD_SOURCE", (int)AD_SOURCE)
            .AddField("AD_TYPE", (int)AD_TYPE)
            .AddField("AD_ACTION", (int)AD_ACTION)
            .AddField("AD_ID", AD_ID ?? "")
            .AddField("AD_MESSAGE", AD_MESSAGE ?? "");

    /// <summary>Module ids joined with "," and no blanks, in list order.</summary>
    public static string JoinIds(IEnumerable<string> ids) => string.Join(",", ids);

    private static WebForm HouseAdForm(string App, AdType Ad_Type, string Device, string List_Of_Apps) =>
        new WebForm().AddField("App", App).AddField("Ad_Type", (int)Ad_Type).AddField("Device", Device).AddField("List_Of_Apps", List_Of_Apps);
}

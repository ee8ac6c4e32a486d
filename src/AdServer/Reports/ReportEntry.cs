namespace AdServer.Reports;

/// <summary>One report as posted to "AppAds/Report.php" and stored: its six form fields and the time the server received it (UTC).</summary>
/// <param name="AppId">"APP_ID".</param>
/// <param name="AdSource">"AD_SOURCE": -1 none, 0 TarvikAds, 1 AdMob, 2 AppLovin.</param>
/// <param name="AdType">"AD_TYPE": 0 banner, 1 interstitial, 2 reward.</param>
/// <param name="AdAction">"AD_ACTION": 1 Shown to 9 LeavingApp.</param>
/// <param name="AdId">"AD_ID", possibly empty.</param>
/// <param name="AdMessage">"AD_MESSAGE", possibly empty.</param>
/// <param name="ReceivedAt">When the report arrived.</param>
public sealed record ReportEntry(
    string AppId,
    int AdSource,
    int AdType,
    int AdAction,
    string AdId,
    string AdMessage,
    DateTimeOffset ReceivedAt);

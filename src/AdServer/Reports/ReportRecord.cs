namespace AdServer.Reports;

/// <summary>One report as posted to "AppAds/Report.php", with the time it was received.</summary>
internal sealed record ReportRecord(
    string AppId,
    int AdSource,
    int AdType,
    int AdAction,
    string AdId,
    string AdMessage,
    DateTimeOffset ReceivedAt);

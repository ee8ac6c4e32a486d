namespace AdServer.Reports;

/// <summary>The stored reports counted by app, source, type and action, with the latest few and the dashboard's series.</summary>
/// <param name="Total">Every stored report.</param>
/// <param name="ByApp">Counts per "APP_ID", ordered by key.</param>
/// <param name="BySource">Counts per "AD_SOURCE".</param>
/// <param name="ByType">Counts per "AD_TYPE".</param>
/// <param name="ByAction">Counts per "AD_ACTION".</param>
/// <param name="Latest">The most recent reports, newest first.</param>
/// <param name="Hourly">Reports per hour of the last days, by action.</param>
/// <param name="Rates">Per source and type, the shares of requests loaded, shown, clicked and failed.</param>
public sealed record ReportSummary(
    long Total,
    IReadOnlyList<ReportCount> ByApp,
    IReadOnlyList<ReportCount> BySource,
    IReadOnlyList<ReportCount> ByType,
    IReadOnlyList<ReportCount> ByAction,
    IReadOnlyList<ReportEntry> Latest,
    HourlyReports Hourly,
    IReadOnlyList<DeliveryRates> Rates);

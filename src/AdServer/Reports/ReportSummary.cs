namespace AdServer.Reports;

/// <summary>The reports a filter selects counted by app, source, type and action, with the latest few and the dashboard's series.</summary>
/// <param name="Total">Every report the filter selects.</param>
/// <param name="ByApp">Counts per "APP_ID", ordered by key, named from the catalogue.</param>
/// <param name="BySource">Counts per "AD_SOURCE".</param>
/// <param name="ByType">Counts per "AD_TYPE".</param>
/// <param name="ByAction">Counts per "AD_ACTION".</param>
/// <param name="Latest">The most recent reports the filter selects, newest first.</param>
/// <param name="Hourly">Reports per hour of the span, by action.</param>
/// <param name="Rates">Per source and type, the shares of requests loaded, shown, clicked and failed (those with nothing to show left out).</param>
/// <param name="AppRates">The same shares per app.</param>
/// <param name="Filter">The span and filters counted.</param>
public sealed record ReportSummary(
    long Total,
    IReadOnlyList<ReportCount> ByApp,
    IReadOnlyList<ReportCount> BySource,
    IReadOnlyList<ReportCount> ByType,
    IReadOnlyList<ReportCount> ByAction,
    IReadOnlyList<ReportEntry> Latest,
    HourlyReports Hourly,
    IReadOnlyList<DeliveryRates> Rates,
    IReadOnlyList<AppRates> AppRates,
    ReportFilter Filter);

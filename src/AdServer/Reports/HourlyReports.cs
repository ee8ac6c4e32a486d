namespace AdServer.Reports;

/// <summary>Reports per hour over the last days, one series per action.</summary>
/// <param name="From">The start of the first hour (UTC).</param>
/// <param name="Hours">The number of hours, the last one being the current hour.</param>
/// <param name="Series">One series per action 1 to 9, each with <paramref name="Hours"/> counts.</param>
public sealed record HourlyReports(DateTimeOffset From, int Hours, IReadOnlyList<HourlySeries> Series);

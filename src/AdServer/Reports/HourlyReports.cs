namespace AdServer.Reports;

/// <summary>Reports per hour (or per day, over long spans) of the filter's span, one series per action.</summary>
/// <param name="From">The start of the first bucket (UTC).</param>
/// <param name="Hours">The number of buckets.</param>
/// <param name="Series">One series per action 1 to 9, each with <paramref name="Hours"/> counts.</param>
/// <param name="BucketHours">The hours each count covers: 1, or 24 for spans longer than a month.</param>
public sealed record HourlyReports(DateTimeOffset From, int Hours, IReadOnlyList<HourlySeries> Series, int BucketHours = 1);

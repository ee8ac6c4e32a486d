namespace AdServer.Reports;

/// <summary>The reports of one action, counted per hour.</summary>
/// <param name="Action">The "AD_ACTION" number.</param>
/// <param name="Name">Its readable name ("Shown", "Clicked").</param>
/// <param name="Counts">The count of each hour, oldest first.</param>
public sealed record HourlySeries(int Action, string Name, IReadOnlyList<long> Counts);

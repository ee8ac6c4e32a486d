namespace AdServer.Reports;

/// <summary>How many reports share one value (an app id, or a source, type or action number as text).</summary>
/// <param name="Key">The value counted, as text.</param>
/// <param name="Name">A readable name of the value ("AdMob", "Clicked"), or the key itself for app ids.</param>
/// <param name="Count">The number of reports with that value.</param>
public sealed record ReportCount(string Key, string Name, long Count);

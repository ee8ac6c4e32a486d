namespace AdServer.Tests.Support;

/// <summary>One stored report as read back from a database.</summary>
public sealed record ReportRow(string App, long Source, long Type, long Action, string Id, string Message, DateTimeOffset ReceivedAt);

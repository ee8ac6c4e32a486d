namespace AdServer.Hosting.DashboardAccess;

/// <summary>How a request for the dashboard is turned away: its status, the text the asker reads, and the reason the log gives.</summary>
internal sealed record DashboardRefusal(int StatusCode, string Text, string Reason, string[]? Challenges = null);

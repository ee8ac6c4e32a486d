namespace AdServer.Reports.Dashboard;

/// <summary>One colour per report action, the same in every chart and legend.</summary>
internal static class ActionColours
{
    // Shown, Hidden, Closed, Clicked, FailedToLoad, Loaded, RewardGiven, RewardFailedToShow, LeavingApp
    private static readonly string[] Colours =
        ["#888888", "#1f77b4", "#aec7e8", "#7f7f7f", "#ff7f0e", "#d62728", "#2ca02c", "#9467bd", "#e377c2", "#8c564b"];

    public static string Of(int action) => action >= 1 && action < Colours.Length ? Colours[action] : Colours[0];
}

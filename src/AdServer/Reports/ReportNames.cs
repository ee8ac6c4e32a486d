using System.Globalization;

namespace AdServer.Reports;

/// <summary>Readable names of the numbers in reports.</summary>
internal static class ReportNames
{
    private static readonly string[] Actions =
        ["", "Shown", "Hidden", "Closed", "Clicked", "FailedToLoad", "Loaded", "RewardGiven", "RewardFailedToShow", "LeavingApp"];

    public static string Source(long value) => value switch
    {
        -1 => "none",
        0 => "TarvikAds",
        1 => "AdMob",
        2 => "AppLovin",
        _ => value.ToString(CultureInfo.InvariantCulture),
    };

    public static string Type(long value) => value switch
    {
        0 => "Banner",
        1 => "Interstitial",
        2 => "Reward",
        _ => value.ToString(CultureInfo.InvariantCulture),
    };

    public static string Action(long value) =>
        value >= 1 && value < Actions.Length ? Actions[value] : value.ToString(CultureInfo.InvariantCulture);
}

using AdServer.Reports;

namespace ReportVolume;

/// <summary>
/// Made-up reports in the proportions of a game's traffic: three apps, house ads first, banners
/// most, loads and shows most of all, a few failures and clicks. The same seed gives the same reports.
/// </summary>
internal sealed class ReportMix(int seed)
{
    private static readonly string[] Apps = ["101", "102", "103"];
    private static readonly int[] AppWeights = [60, 30, 10];
    private static readonly int[] Sources = [0, 1, 2, -1];
    private static readonly int[] SourceWeights = [50, 25, 20, 5];
    private static readonly int[] Types = [0, 1, 2];
    private static readonly int[] TypeWeights = [60, 30, 10];
    // Shown, Hidden, Closed, Clicked, FailedToLoad, Loaded, RewardGiven, RewardFailedToShow, LeavingApp
    private static readonly int[] Actions = [1, 2, 3, 4, 5, 6, 7, 8, 9];
    private static readonly int[] ActionWeights = [25, 10, 10, 2, 8, 30, 5, 1, 9];

    private readonly Random random = new(seed);

    public ReportEntry Next(long number, DateTimeOffset receivedAt)
    {
        var action = Pick(Actions, ActionWeights);
        return new ReportEntry(Pick(Apps, AppWeights), Pick(Sources, SourceWeights), Pick(Types, TypeWeights), action,
            action == 5 ? "" : "ad-" + (number % 5000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            action == 5 ? "No fill" : "", receivedAt);
    }

    private T Pick<T>(T[] values, int[] weights)
    {
        var roll = random.Next(weights.Sum());
        for (var i = 0; i < values.Length; i++)
        {
            roll -= weights[i];
            if (roll < 0)
            {
                return values[i];
            }
        }

        return values[^1];
    }
}

/*
 * Turns the measured rounds into console tables, one column per label and a last one for the bare
 * window. Print hands Table a function that picks one dictionary out of a LaunchResult; Table
 * looks each row name up in it and Cell boils the values of the rounds down to one text. Lists in
 * the results are matched by position, so index i must be the same round under each label, and the
 * bare window's label must be present.
 */
using System.Globalization;

namespace FrameTimes;

/// <summary>Prints what the rounds measured as tables of min / median / max.</summary>
public static class Report
{
    public static void Print(IReadOnlyList<string> labels, IReadOnlyDictionary<string, List<LaunchResult>> results)
    {
        // These names are the keys looked up in the per-moment dictionaries, so a renamed moment
        // must change on both sides.
        var moments = Scenario.Moments.Select(m => m.Name).Concat(new[] { BareRun.Steady }).ToList();
        var gameLaunches = new[] { "first launch", "second launch", Scenario.BuiltInServerLaunch };
        var launches = gameLaunches.Append(BareRun.Launch).ToArray();
        Table("Worst present-to-present gap of each launch, ms", launches, labels, results, r => Worst(r.GapsMs));
        // With a bare worst of 20 ms, a launch whose longest gap is 22 ms gives 1.1, just within
        // the goal.
        Table("Worst gap against the bare window's worst in the same round (goal: at most 1.1)", gameLaunches, labels, results, r => AgainstBare(r, results, (gaps, bare) => gaps.Max() / bare));
        Table("Frames whose gap is over 1.5 times the bare window's worst in the same round", gameLaunches, labels, results, r => AgainstBare(r, results, (gaps, bare) => gaps.Count(g => g > 1.5 * bare)));
        Table("Most tick + draw in one frame, ms (goal: under 4)", moments, labels, results, r => r.MostTickDrawMs);
        Table("Worst frame (tick + draw + present, wall time), ms", moments, labels, results, r => r.WorstFrameMs);
        Table("Most main-thread CPU time in one frame, ms (the frame's own work, apart from the machine's load)", moments, labels, results, r => r.MostCpuMs);
        Table("Process start to the end of the first frame, ms", launches, labels, results, r => r.StartUpMs);
        Table("Cores used (CPU time / wall time)", new[] { "title", "play", "interstitial", BareRun.Steady }, labels, results, r => r.Cores);
        Console.WriteLine("Start-up against the bare window (median of each round's first launch / bare):");
        foreach (var label in labels)
        {
            // Zip pairs the runs by round and stops at the shorter list; a round lacking either
            // start-up time is dropped, not counted as zero.
            var ratios = results[label].Zip(results[BareRun.Label])
                .Where(p => p.First.StartUpMs.ContainsKey("first launch") && p.Second.StartUpMs.ContainsKey(BareRun.Launch))
                .Select(p => p.First.StartUpMs["first launch"] / p.Second.StartUpMs[BareRun.Launch]).ToList();
            // Median, Min and Max all throw on an empty list.
            if (ratios.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label}: {Median(ratios):0.00} x (min {ratios.Min():0.00}, max {ratios.Max():0.00})"));
        }
        foreach (var label in results.Keys)
        {
            // A note that recurs in several rounds is printed once per label.
            foreach (var note in results[label].SelectMany(r => r.Notes).Distinct())
                Console.WriteLine($"  note ({label}): {note}");
        }
    }

    private static Dictionary<string, double> Worst(Dictionary<string, List<double>> gaps) =>
        gaps.Where(g => g.Value.Count > 0).ToDictionary(g => g.Key, g => g.Value.Max());

    // The bare window's run of the same round as this result, which ran just before it on the same machine.
    private static Dictionary<string, double> AgainstBare(LaunchResult result, IReadOnlyDictionary<string, List<LaunchResult>> results, Func<List<double>, double, double> measure)
    {
        var values = new Dictionary<string, double>();
        // LaunchResult has no equality of its own, so IndexOf finds this very object, and its
        // place in the list is the round.
        var round = results.Values.Select(list => list.IndexOf(result)).FirstOrDefault(i => i >= 0, -1);
        // Without a bare run to compare with, the result stays empty and adds nothing to the cell.
        if (round < 0 || round >= results[BareRun.Label].Count || !results[BareRun.Label][round].GapsMs.TryGetValue(BareRun.Launch, out var bare) || bare.Count == 0)
            return values;
        foreach (var (launch, gaps) in result.GapsMs)
        {
            if (gaps.Count > 0)
                values[launch] = measure(gaps, bare.Max());
        }
        return values;
    }

    private static void Table(string title, IReadOnlyList<string> rows, IReadOnlyList<string> labels, IReadOnlyDictionary<string, List<LaunchResult>> results, Func<LaunchResult, Dictionary<string, double>> pick)
    {
        var columns = labels.Concat(new[] { BareRun.Label }).ToList();
        Console.WriteLine();
        Console.WriteLine("### " + title);
        Console.WriteLine("| Moment | " + string.Join(" | ", columns) + " |");
        Console.WriteLine("|---|" + string.Concat(columns.Select(_ => "---|")));
        foreach (var row in rows)
        {
            // A round that lacks the row is left out of the cell's figures; a row that no column
            // has is skipped below.
            var cells = columns.Select(c => Cell(results[c].Select(pick).Where(d => d.ContainsKey(row)).Select(d => d[row]).ToList()));
            if (cells.All(c => c == "-"))
                continue;
            Console.WriteLine("| " + row + " | " + string.Join(" | ", cells) + " |");
        }
        Console.WriteLine();
    }

    private static string Cell(List<double> values) => values.Count == 0
        ? "-"
        : string.Create(CultureInfo.InvariantCulture, $"{values.Min():0.0##} / {Median(values):0.0##} / {values.Max():0.0##}");

    /// <summary>
    /// Needs at least one value. 3, 1, 2 gives 2; 4, 1, 2, 3 gives the mean of the middle two, 2.5.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

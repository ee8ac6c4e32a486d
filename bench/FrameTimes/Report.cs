using System.Globalization;

namespace FrameTimes;

/// <summary>Prints what the rounds measured as tables of min / median / max.</summary>
public static class Report
{
    public static void Print(IReadOnlyList<string> labels, IReadOnlyDictionary<string, List<LaunchResult>> results)
    {
        var moments = Scenario.Moments.Select(m => m.Name).Concat(new[] { BareRun.Steady }).ToList();
        Table("Worst frame (tick + draw + present, wall time), ms", moments, labels, results, r => r.WorstFrameMs);
        Table("Most main-thread CPU time in one frame, ms (the frame's own work, apart from the machine's load)", moments, labels, results, r => r.MostCpuMs);
        var launches = new[] { "first launch", "second launch", BareRun.Launch };
        Table("Process start to the end of the first frame, ms", launches, labels, results, r => r.StartUpMs);
        Table("Cores used (CPU time / wall time)", new[] { "title", "play", "interstitial", BareRun.Steady }, labels, results, r => r.Cores);
        Console.WriteLine("Start-up against the bare window (median of each round's first launch / bare):");
        foreach (var label in labels)
        {
            var ratios = results[label].Zip(results[BareRun.Label])
                .Where(p => p.First.StartUpMs.ContainsKey("first launch") && p.Second.StartUpMs.ContainsKey(BareRun.Launch))
                .Select(p => p.First.StartUpMs["first launch"] / p.Second.StartUpMs[BareRun.Launch]).ToList();
            if (ratios.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label}: {Median(ratios):0.00} x (min {ratios.Min():0.00}, max {ratios.Max():0.00})"));
        }
        foreach (var label in results.Keys)
        {
            foreach (var note in results[label].SelectMany(r => r.Notes).Distinct())
                Console.WriteLine($"  note ({label}): {note}");
        }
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

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

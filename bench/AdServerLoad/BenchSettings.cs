/*
 * Turns the command line into an immutable set of run settings, starting from defaults and
 * replacing one value per option. Each bad input ends in a FormatException whose message carries
 * the usage text, so a caller has one exception type to catch and print.
 */
using System.Globalization;

namespace AdServerLoad;

/// <summary>How long and how wide a run is, and the PostgreSQL server to use (none: SQLite only).</summary>
internal sealed record BenchSettings(
    int[] Connections, TimeSpan WarmUp, TimeSpan Duration, int Rounds, string? Postgres, int KillRunReports, int KillRunClients, string[] Durability)
{
    public const string Usage =
        "AdServerLoad [--connections 32,512] [--durability durable,fast] [--warmup SECONDS] [--seconds SECONDS] [--rounds N] [--postgres CONNECTION] [--kill-reports N] [--kill-clients N]";

    public static BenchSettings Parse(string[] args)
    {
        // An empty environment variable counts as unset and leaves Postgres null; a --postgres
        // option, parsed later, overrides it.
        var settings = new BenchSettings([32, 512], TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(5), 3,
            Environment.GetEnvironmentVariable("INVADERS_TEST_POSTGRES") is { Length: > 0 } postgres ? postgres : null, 10_000, 32, ["durable", "fast"]);
        // Options come in pairs, so with "--rounds 5 --seconds" the second pass has i = 2, finds
        // no args[3] and throws. A repeated option keeps its last value.
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new FormatException($"{args[i]} needs a value; {Usage}");
            settings = args[i] switch
            {
                "--connections" => settings with { Connections = value.Split(',').Select(Whole).ToArray() },
                "--warmup" => settings with { WarmUp = TimeSpan.FromSeconds(Whole(value)) },
                "--seconds" => settings with { Duration = TimeSpan.FromSeconds(Whole(value)) },
                "--rounds" => settings with { Rounds = Whole(value) },
                "--postgres" => settings with { Postgres = value },
                "--kill-reports" => settings with { KillRunReports = Whole(value) },
                "--kill-clients" => settings with { KillRunClients = Whole(value) },
                "--durability" => settings with { Durability = value.Split(',').Select(DurabilityMode).ToArray() },
                _ => throw new FormatException($"unknown option {args[i]}; {Usage}"),
            };
        }

        return settings;
    }

    private static string DurabilityMode(string text) =>
        text is "durable" or "fast" ? text : throw new FormatException($"\"{text}\" is neither durable nor fast; {Usage}");

    /// <summary>
    /// NumberStyles.None allows digits only, so "-5", "+5" and the " 512" in "32, 512" are refused,
    /// as are 0 and numbers too large for an int.
    /// </summary>
    private static int Whole(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"\"{text}\" is not a positive whole number; {Usage}");
}

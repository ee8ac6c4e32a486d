using System.Globalization;
using ReportVolume;

// A studio's volume of reports: "seed" fills a database with any number of them, "stats" times the
// statistics pages of a server on it, "store" times the store step alone.
const string Usage = "ReportVolume seed --db FILE|CONNECTION --reports N [--days 30]\n       ReportVolume stats --db FILE|CONNECTION [--rounds 15]\n" +
    "       ReportVolume store --db FILE|CONNECTION";
if (args.Length < 1 || args.Length % 2 != 1 || args[0] is not ("seed" or "stats" or "store"))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (var i = 1; i < args.Length; i += 2)
{
    options[args[i]] = args[i + 1];
}

if (!options.TryGetValue("--db", out var db) || options.Keys.Any(k => k is not ("--db" or "--reports" or "--days" or "--rounds")))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

long Number(string name, long fallback) => options.TryGetValue(name, out var text)
    ? long.Parse(text.Replace("_", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture)
    : fallback;

if (args[0] == "seed")
{
    await Seeder.SeedAsync(db, Number("--reports", -1) is var reports and > 0 ? reports : throw new FormatException(Usage), (int)Number("--days", 30));
}
else if (args[0] == "stats")
{
    await StatsTimer.RunAsync(db, (int)Number("--rounds", 15));
}
else
{
    await StoreStep.RunAsync(db);
}

return 0;

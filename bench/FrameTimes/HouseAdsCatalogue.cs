using System.Text.Json.Nodes;
using AdServer;

namespace FrameTimes;

/// <summary>
/// The reference server's sample catalogue with every banner and interstitial served by house ads:
/// the sample weights give the two networks one launch in five, and the bench measures the house
/// views, so a launch that drew a network's stand-in measured nothing.
/// </summary>
public static class HouseAdsCatalogue
{
    private const string HouseSource = "TarvikAds";

    /// <summary>Writes the catalogue and its pictures into <paramref name="folder"/> and returns it.</summary>
    public static string WriteTo(string folder)
    {
        var sample = AdServerDefaults.SampleDataFolder;
        foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(sample, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var path = Path.Combine(folder, "catalogue.json");
        var catalogue = JsonNode.Parse(File.ReadAllText(path))!;
        foreach (var list in catalogue["sourcePriorities"]!.AsArray())
        {
            if ((string?)list!["adType"] is not ("Banner" or "Interstitial"))
                continue;
            foreach (var weight in list["weights"]!.AsArray())
            {
                if ((string?)weight!["source"] != HouseSource)
                    weight["priority"] = 0;
            }
        }
        File.WriteAllText(path, catalogue.ToJsonString());
        return folder;
    }
}

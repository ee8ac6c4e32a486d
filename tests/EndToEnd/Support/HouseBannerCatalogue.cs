using System.Text.Json.Nodes;
using AdServer;

namespace EndToEnd.Support;

/// <summary>The server's sample data with every banner served by the house ads, whose banner takes the longest to prepare.</summary>
public static class HouseBannerCatalogue
{
    /// <summary>Writes the catalogue and its pictures into <paramref name="folder"/> and returns it.</summary>
    public static string WriteTo(string folder)
    {
        var pictures = Path.Combine(folder, "pictures");
        Directory.CreateDirectory(pictures);
        foreach (var picture in Directory.GetFiles(Path.Combine(AdServerDefaults.SampleDataFolder, "pictures")))
            File.Copy(picture, Path.Combine(pictures, Path.GetFileName(picture)));
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(AdServerDefaults.SampleDataFolder, "catalogue.json")))!.AsObject();
        foreach (var list in catalogue["sourcePriorities"]!.AsArray())
        {
            if ((string)list!["adType"]! == "Banner")
                list["weights"] = new JsonArray(new JsonObject { ["source"] = "TarvikAds", ["priority"] = 1 });
        }
        File.WriteAllText(Path.Combine(folder, "catalogue.json"), catalogue.ToJsonString());
        return folder;
    }
}

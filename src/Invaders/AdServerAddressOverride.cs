using System.Text.Json.Nodes;
using Engine.Resources;

namespace Invaders;

/// <summary>
/// Points the ad system at another ad server for this run: the shipped house-ad settings record is
/// read, its production and development server addresses are replaced, and the result is
/// registered in memory, where it takes precedence over the shipped file.
/// </summary>
public static class AdServerAddressOverride
{
    public const string SettingsResource = "TarvikAdSettings";

    public static void Apply(ResourceStore resources, Uri serverBase)
    {
        var text = resources.LoadText(SettingsResource)
            ?? throw new InvalidOperationException($"Settings resource \"{SettingsResource}\" is missing, so no ad server address can be set.");
        if (JsonNode.Parse(text) is not JsonObject settings)
            throw new InvalidOperationException($"Settings resource \"{SettingsResource}\" is not a JSON object.");
        settings["TargetServer"] = serverBase.AbsoluteUri;
        settings["DevServer"] = serverBase.AbsoluteUri;
        resources.Register(SettingsResource, settings.ToJsonString());
    }
}

using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Resources;
using Engine.Routines;

namespace Invaders;

/// <summary>
/// Points the ad system at another ad server for this run: the shipped house-ad settings record is
/// read, its production and development server addresses are replaced, and the result is
/// registered in memory, where it takes precedence over the shipped file.
/// </summary>
public static class AdServerAddressOverride
{
    public const string SettingsResource = "TarvikAdSettings";

    /// <summary>Rewrites and registers the record at once, for a scene that builds its ad system right away.</summary>
    public static void Apply(ResourceStore resources, Uri serverBase) =>
        resources.Register(SettingsResource, Rewrite(ShippedText(resources), serverBase));

    /// <summary>
    /// Rewrites the record on a worker once the next scene is asked for, and holds that scene's load
    /// until the record is registered. The JSON library's first use costs some 15 ms, which would
    /// otherwise delay a start's first frame, and done beside the first frames it slows their own
    /// compiling; the ad system reads the record only when the scene after the first one builds its facade.
    /// </summary>
    public static void ApplyBeforeNextScene(EngineContext context, Uri serverBase)
    {
        var shipped = ShippedText(context.Resources);
        BackgroundJob<string>? rewriting = null;
        context.Scenes.HoldLoadsWhile(() =>
        {
            rewriting ??= context.Background.Run(() => Rewrite(shipped, serverBase));
            if (!rewriting.IsDone)
                return true;
            // Registered on the main thread, which alone touches the store.
            context.Resources.Register(SettingsResource, rewriting.Result);
            return false;
        });
    }

    private static string ShippedText(ResourceStore resources) =>
        resources.LoadText(SettingsResource)
        ?? throw new InvalidOperationException($"Settings resource \"{SettingsResource}\" is missing, so no ad server address can be set.");

    private static string Rewrite(string shipped, Uri serverBase)
    {
        if (JsonNode.Parse(shipped) is not JsonObject settings)
            throw new InvalidOperationException($"Settings resource \"{SettingsResource}\" is not a JSON object.");
        settings["TargetServer"] = serverBase.AbsoluteUri;
        settings["DevServer"] = serverBase.AbsoluteUri;
        return settings.ToJsonString();
    }
}

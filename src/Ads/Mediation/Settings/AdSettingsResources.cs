using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Resources;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// Gives a game's settings records to the ad system from code, in place of files of the same names:
/// each record is registered in the resource store under its name ("TarvikAdSettings", "AdMobSettings",
/// "AppLovinSettings") and read back as a file would be. Register them before the first scene that
/// builds a <see cref="TarvikAds"/>; a registered record takes the place of a file.
/// </summary>
public static class AdSettingsResources
{
    /// <summary>Registers the house ads' and the ad server's record as "TarvikAdSettings".</summary>
    public static void Register(ResourceStore resources, TarvikModuleSettings settings) => Put(resources, AdSetting.TarvikAds, settings);

    /// <summary>Registers the AdMob record as "AdMobSettings".</summary>
    public static void Register(ResourceStore resources, AdMobModuleSettings settings) => Put(resources, AdSetting.AdMob, settings);

    /// <summary>Registers the AppLovin record as "AppLovinSettings".</summary>
    public static void Register(ResourceStore resources, AppLovinModuleSettings settings) => Put(resources, AdSetting.AppLovin, settings);

    // Written by the same context that reads the resources, so a record always reads back as itself.
    private static void Put<T>(ResourceStore resources, string settingFile, T settings) where T : class
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(settings);
        var typeInfo = (JsonTypeInfo<T>)SettingsJsonContext.Default.GetTypeInfo(typeof(T))!;
        resources.Register(AdSetting.ResourceName(settingFile), JsonSerializer.Serialize(settings, typeInfo));
    }
}

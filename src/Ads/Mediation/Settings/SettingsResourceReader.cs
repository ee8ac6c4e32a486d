using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Resources;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>Finds a settings record among the app's read-only resources and reads it strictly.</summary>
internal sealed class SettingsResourceReader
{
    private readonly ResourceStore resources;

    public SettingsResourceReader(ResourceStore resources) => this.resources = resources;

    /// <summary>
    /// The record stored under the resource name of <paramref name="settingFile"/> (an <see cref="AdSetting"/>
    /// constant), or null when the app ships no such resource. A resource that is not a valid record
    /// is a configuration error naming the resource and the fault.
    /// </summary>
    public T? Find<T>(string settingFile) where T : class
    {
        string name = AdSetting.ResourceName(settingFile);
        string? text = resources.LoadText(name);
        if (text is null)
            return null;
        var typeInfo = (JsonTypeInfo<T>)SettingsJsonContext.Default.GetTypeInfo(typeof(T))!;
        try
        {
            return JsonSerializer.Deserialize(text, typeInfo)
                ?? throw Malformed(name, "it holds null instead of a settings object");
        }
        catch (JsonException e)
        {
            throw Malformed(name, e.Message);
        }
    }

    private static InvalidOperationException Malformed(string name, string fault) =>
        new($"Settings resource \"{name}\" is malformed: {fault}");
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ads.Mediation;

/// <summary>
/// Strict reading of the settings resources: names match exactly, unknown or repeated fields,
/// nulls and wrong types are faults, devices are given by name.
/// </summary>
[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    Converters = new[] { typeof(DeviceNameConverter) })]
[JsonSerializable(typeof(TarvikModuleSettings))]
[JsonSerializable(typeof(AdMobModuleSettings))]
[JsonSerializable(typeof(AppLovinModuleSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}

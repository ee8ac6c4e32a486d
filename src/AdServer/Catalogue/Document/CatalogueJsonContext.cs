using System.Text.Json;
using System.Text.Json.Serialization;

namespace AdServer.Catalogue.Document;

/// <summary>
/// The reader of catalogue.json, generated at build time: a server start makes no serializer by
/// reflection and emits no code for it. A misspelt key is a fault, not a silently missing value.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(CatalogueDocument))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;

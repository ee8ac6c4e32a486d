/*
 * Ties the JSON form of a device to its enum member name: Read looks for a declared Device whose
 * name equals the text, case included, and Write emits that same name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>Reads and writes a <see cref="Device"/> by its exact name ("Google"); numbers and unknown names are faults.</summary>
internal sealed class DeviceNameConverter : JsonConverter<Device>
{
    public override Device Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"a device must be given by name ({Names}), not as {reader.TokenType}");
        string? name = reader.GetString();
        // Enum.TryParse would also take numeric text such as "1"; comparing with the declared
        // names refuses it, and "google" too.
        foreach (var device in Enum.GetValues<Device>())
        {
            if (string.Equals(device.ToString(), name, StringComparison.Ordinal))
                return device;
        }
        throw new JsonException($"\"{name}\" is not a device ({Names})");
    }

    public override void Write(Utf8JsonWriter writer, Device value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());

    private static string Names => string.Join(", ", Enum.GetNames<Device>());
}

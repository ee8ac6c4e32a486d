using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// A persistent store of named integers and floats. Changes are written at the end of the
/// frame in which they were made (or at once by <see cref="Save"/>), atomically; a store file
/// that cannot be read is treated as empty, with a warning, and replaced on the next write.
/// Without a file path the store lives in memory only.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool dirty;

    public KeyValueStore(string? filePath, Log log)
    {
        FilePath = filePath;
        this.log = log;
        if (filePath is not null)
            Load(filePath);
    }

    public string? FilePath { get; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        if (ints.TryGetValue(key, out int old) && old == value)
            return;
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        if (floats.TryGetValue(key, out float old) && old.Equals(value))
            return;
        floats[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        dirty |= ints.Remove(key) | floats.Remove(key);
    }

    public void DeleteAll()
    {
        dirty |= ints.Count + floats.Count > 0;
        ints.Clear();
        floats.Clear();
    }

    /// <summary>Writes the store now if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty)
            return;
        dirty = false;
        if (FilePath is null)
            return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            log.Error($"Key-value store could not be written to '{FilePath}': {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("ints");
            foreach (var (key, value) in ints)
                json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var (key, value) in floats)
            {
                // JSON has no number for NaN or the infinities; they are kept under their names.
                if (float.IsFinite(value))
                    json.WriteNumber(key, value);
                else
                    json.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
            return value.GetSingle();
        return value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            var other => throw new FormatException($"'{other}' is not a float."),
        };
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
            return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("ints", out var intSection))
            {
                foreach (var p in intSection.EnumerateObject())
                    ints[p.Name] = p.Value.GetInt32();
            }
            if (root.TryGetProperty("floats", out var floatSection))
            {
                foreach (var p in floatSection.EnumerateObject())
                    floats[p.Name] = ReadFloat(p.Value);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or KeyNotFoundException)
        {
            ints.Clear();
            floats.Clear();
            log.Warning($"Key-value store '{path}' could not be read and starts empty: {e.Message}");
        }
    }
}

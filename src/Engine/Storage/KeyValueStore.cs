using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// A persistent store of named integers and floats. Changes are written at once by
/// <see cref="Save"/>, and otherwise by the engine at the end of a frame as often as the
/// <see cref="StoreSavePolicy"/> allows, atomically; a write that fails is reported once and tried
/// again later. A store file that cannot be read is treated as empty, with a warning, and
/// replaced on the next write. Without a file path the store lives in memory only.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>A store file beyond this size is damaged: a store of a game's settings and scores is a few kilobytes.</summary>
    public const long MaxFileBytes = 1L * 1024 * 1024;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly Func<double> clock;
    private readonly StoreSavePolicy policy = new();
    private bool dirty;
    // A write handed to the worker and not yet answered; its outcome arrives in backgroundOutcome.
    private bool writing;
    private WriteOutcome? backgroundOutcome;

    /// <summary>A store kept in the file <paramref name="filePath"/> (null: in memory only), read at once; faults go to <paramref name="log"/>.</summary>
    /// <param name="filePath">The store's file, or null for a store in memory only.</param>
    /// <param name="log">Where a file that cannot be read or written is reported.</param>
    /// <param name="clock">Seconds on the clock the save policy counts in; a stopwatch unless given.</param>
    internal KeyValueStore(string? filePath, Log log, Func<double>? clock = null)
    {
        FilePath = filePath;
        this.log = log;
        this.clock = clock ?? StopwatchClock();
        if (filePath is not null)
            Load(filePath);
    }

    /// <summary>The store's file, or null when it lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Whether the writes at the end of a frame reach the disk on a worker, so the frame does not
    /// wait for it; a failure is then reported, and the write tried again, at a later frame's end.
    /// <see cref="Save"/> still writes at once. Off unless the host sets it.
    /// </summary>
    internal bool WriteInBackground { get; set; }

    /// <summary>Whether an integer or a float is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any float there; written by the next save.</summary>
    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        if (ints.TryGetValue(key, out int old) && old == value)
            return;
        ints[key] = value;
        dirty = true;
    }

    /// <summary>Stores a float under <paramref name="key"/>, replacing any integer there; written by the next save.</summary>
    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        if (floats.TryGetValue(key, out float old) && old.Equals(value))
            return;
        floats[key] = value;
        dirty = true;
    }

    /// <summary>Removes whatever is stored under <paramref name="key"/>.</summary>
    public void DeleteKey(string key)
    {
        dirty |= ints.Remove(key) | floats.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        dirty |= ints.Count + floats.Count > 0;
        ints.Clear();
        floats.Clear();
    }

    /// <summary>Writes the store now if anything changed since the last write: a part keeps its data, or the app ends.</summary>
    public void Save()
    {
        if (writing)
        {
            BackgroundFileWrites.WaitFor(FilePath!);
            TakeBackgroundOutcome();
        }
        if (dirty)
            Write(inBackground: false);
    }

    /// <summary>Writes the changes if the save policy lets a write happen now; the engine calls it at the end of every frame.</summary>
    public void SaveWhenDue()
    {
        TakeBackgroundOutcome();
        if (dirty && !writing && policy.IsDue(clock()))
            Write(WriteInBackground);
    }

    private void TakeBackgroundOutcome()
    {
        if (Interlocked.Exchange(ref backgroundOutcome, null) is not { } outcome)
            return;
        writing = false;
        if (outcome.Failure is null)
            Succeeded(clock());
        else
        {
            dirty = true;
            Failed(clock(), outcome.Failure);
        }
    }

    private void Write(bool inBackground)
    {
        if (FilePath is null)
        {
            dirty = false;
            return;
        }
        if (inBackground)
        {
            // Taken as written; a failure marks the changes pending again when its outcome is taken.
            dirty = false;
            writing = true;
            BackgroundFileWrites.Write(FilePath, Serialize(), failure => Volatile.Write(ref backgroundOutcome, new WriteOutcome(failure)));
            return;
        }
        double now = clock();
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            dirty = false;
            Succeeded(now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(now, e);
        }
    }

    private void Succeeded(double now)
    {
        if (policy.Succeeded(now))
            log.Info($"Key-value store written to '{FilePath}' again");
    }

    // Reported once; the changes stay pending and are tried again after a growing wait.
    private void Failed(double now, Exception e)
    {
        if (policy.Failed(now))
            log.Error($"Key-value store could not be written to '{FilePath}': {e.Message}");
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
            using var doc = JsonDocument.Parse(ReadBounded(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"it holds a JSON {root.ValueKind}, not an object");
            ReadSection(root, "ints", (key, value) => ints[key] = ReadInt(value));
            ReadSection(root, "floats", (key, value) => floats[key] = ReadFloat(value));
        }
        // A key that is not valid text (a lone surrogate, bytes that are not UTF-8) fails as an InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidDataException)
        {
            ints.Clear();
            floats.Clear();
            log.Warning($"Key-value store '{path}' could not be read and starts empty: {e.Message}");
        }
    }

    // Each value is read on its own, so a value that is not what its section holds is reported with its key.
    private static void ReadSection(JsonElement root, string section, Action<string, JsonElement> read)
    {
        if (!root.TryGetProperty(section, out var entries))
            return;
        if (entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{section}\" holds a JSON {entries.ValueKind}, not an object");
        foreach (var entry in entries.EnumerateObject())
        {
            try
            {
                read(entry.Name, entry.Value);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                throw new InvalidDataException($"the key \"{entry.Name}\" of \"{section}\" holds {Shortened(entry.Value.GetRawText())}, not {(section == "ints" ? "a whole number" : "a float")}", e);
            }
        }
    }

    private static int ReadInt(JsonElement value) => value.GetInt32();

    // The value as it stands in the file, cut short: a damaged file may hold anything there.
    private static string Shortened(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    private static Func<double> StopwatchClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new InvalidDataException($"it is {stream.Length} bytes, more than the {MaxFileBytes} a store can take");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private sealed record WriteOutcome(Exception? Failure);
}

using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;

namespace Ads.Platform.Storage;

/// <summary>
/// The ad system's object store: one value per file in a folder of the app's persistent data
/// folder. Values are of the closed set of <see cref="StoredValueFormat"/>; writes are atomic
/// (a crash leaves the old value or the new one); a missing, unreadable, oversized or foreign file
/// reads as null, all but the missing ones with a warning, so the readers rebuild from the next
/// download. Reads are bounded by <see cref="StoredTypeLimits"/>.
/// Without a data folder nothing is kept: saves do nothing and loads give null.
/// </summary>
internal sealed class FileManager
{
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();

    private readonly string? root;
    private readonly Log log;
    private readonly bool writeInBackground;

    /// <param name="dataFolder">The app's data folder; null keeps nothing.</param>
    /// <param name="log">Where the store's warnings go.</param>
    /// <param name="writeInBackground">Whether saves reach the disk on a worker, so the frame that saves does not wait for it.</param>
    public FileManager(string? dataFolder, Log log, bool writeInBackground = false)
    {
        root = dataFolder;
        this.log = log;
        this.writeInBackground = writeInBackground;
    }

    /// <summary>The engine's store: its saves are written on a worker.</summary>
    public FileManager(EngineContext context) : this(context.DataFolder, context.Log, writeInBackground: true)
    {
    }

    /// <summary>Where the store's warnings go.</summary>
    internal Log Log => log;

    /// <summary>Stores <paramref name="data"/> as the file's whole content, creating the folder if needed. A value that cannot be stored throws; a write that fails leaves the old file intact and passes to the caller, or, written in the background, is logged as a warning.</summary>
    public void SaveObject(object data, string file, string folder)
    {
        if (root is null)
            return;
        Save(data, Path.Combine(root, PlainName(folder, nameof(folder)), PlainName(file, nameof(file))));
    }

    /// <summary>The value in the file, or null when there is none or it cannot be read as one. The folder is not created.</summary>
    public object? LoadObject(string file, string folder) =>
        root is null ? null : Load(Path.Combine(root, PlainName(folder, nameof(folder)), PlainName(file, nameof(file))));

    /// <summary>The same for a file in the process's current folder, outside the data folder.</summary>
    public void SaveObject(object data, string file) => Save(data, Path.Combine(".", PlainName(file, nameof(file))));

    public object? LoadObject(string file) => Load(Path.Combine(".", PlainName(file, nameof(file))));

    private void Save(object data, string path)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Serialised in memory first, on the caller's thread: a value that cannot be written never
        // touches the file, and the lists are the caller's to change again straight after.
        var buffer = new MemoryStream(StoredValueFormat.EstimateSize(data));
        StoredValueFormat.Write(data, buffer);
        var bytes = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        if (!writeInBackground)
        {
            AtomicFile.WriteAllBytes(path, bytes.Span);
            return;
        }
        BackgroundFileWrites.Write(path, bytes, failure =>
        {
            if (failure is not null)
                log.Warning($"Stored file \"{Path.GetFileName(path)}\" could not be saved: {failure.Message}");
        });
    }

    private object? Load(string path)
    {
        BackgroundFileWrites.WaitFor(path);
        if (!File.Exists(path))
            return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return StoredValueFormat.Read(stream);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Stored file \"{Path.GetFileName(path)}\" could not be read and counts as empty: {e.Message}");
            return null;
        }
    }

    // File and folder names are single plain names, so no value can lead a write outside the data folder.
    private static string PlainName(string name, string parameter)
    {
        ArgumentNullException.ThrowIfNull(name, parameter);
        if (name.Length == 0 || name == "." || name == ".." || name.IndexOfAny(InvalidNameChars) >= 0 || Path.IsPathRooted(name))
            throw new ArgumentException($"\"{name}\" is not a plain file or folder name.", parameter);
        return name;
    }
}

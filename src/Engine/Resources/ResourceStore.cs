using System.Text;
using Engine.Rendering;
using Engine.Routines;

namespace Engine.Resources;

/// <summary>
/// Read-only named resources shipped with the app: files under a resources folder, found by
/// their path without extension ("TarvikAds/Close Icon" finds "TarvikAds/Close Icon.png"),
/// plus resources registered in memory, which take precedence (tests use these).
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".json", ".txt", ".xml", "" };
    private static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", "" };

    private readonly Dictionary<string, byte[]> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BackgroundJob<Texture2D?>> decoding = new(StringComparer.Ordinal);

    /// <summary>A store reading files under <paramref name="folder"/> (null: registered resources only).</summary>
    public ResourceStore(string? folder) => Folder = folder;

    /// <summary>The folder resource files are read from, or null for memory only.</summary>
    public string? Folder { get; }

    /// <summary>The default folder: "Resources" beside the running program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers <paramref name="content"/> under <paramref name="name"/>; it takes the place of a file of that name.</summary>
    public void Register(string name, byte[] content)
    {
        registered[name] = content;
        textures.Remove(name);
        decoding.Remove(name);
    }

    /// <summary>Registers a text resource (stored as UTF-8) under <paramref name="name"/>; it takes the place of a file of that name.</summary>
    public void Register(string name, string text) => Register(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Removes a registered resource; a file of that name is found again.</summary>
    public void Unregister(string name)
    {
        registered.Remove(name);
        textures.Remove(name);
        decoding.Remove(name);
    }

    /// <summary>A text resource decoded as UTF-8; a byte-order mark that an editor put in front is not part of the text.</summary>
    public string? LoadText(string name)
    {
        var bytes = Find(name, TextExtensions);
        if (bytes is null)
            return null;
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble))
            text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }

    /// <summary>A resource's bytes, a text file's before a picture's; null when there is none.</summary>
    public byte[]? LoadBytes(string name) => Find(name, TextExtensions) ?? Find(name, ImageExtensions);

    /// <summary>A picture resource, decoded once and shared; null when there is no such resource or it does not decode.</summary>
    public Texture2D? LoadTexture(string name)
    {
        if (textures.TryGetValue(name, out var cached))
            return cached;
        // Prepared on a worker: taken over, waiting for it if it is not done yet.
        var texture = decoding.Remove(name, out var job) ? job.Result : Decode(name, Find(name, ImageExtensions));
        if (texture is null)
            return null;
        textures[name] = texture;
        return texture;
    }

    /// <summary>
    /// Reads and decodes a picture resource on a worker, so that <see cref="LoadTexture"/> of it
    /// once the operation is done costs the main thread no file read and no decoding. Asked again
    /// before it is taken over, it gives the same operation.
    /// </summary>
    public IPendingOperation PrepareTexture(string name, BackgroundWork work)
    {
        if (textures.ContainsKey(name))
            return AlreadyDone.Instance;
        if (decoding.TryGetValue(name, out var running))
            return running;
        // A registered resource is looked up here, on the main thread that registers them; files on the worker.
        registered.TryGetValue(name, out var inMemory);
        var job = work.Run(() => Decode(name, inMemory ?? FindFile(name, ImageExtensions)));
        decoding[name] = job;
        return job;
    }

    private static Texture2D? Decode(string name, byte[]? bytes)
    {
        if (bytes is null)
            return null;
        var texture = Texture2D.FromImageBytes(bytes, out bool decoded);
        if (!decoded)
            return null;
        texture.Name = name;
        return texture;
    }

    private byte[]? Find(string name, string[] extensions) =>
        registered.TryGetValue(name, out var inMemory) ? inMemory : FindFile(name, extensions);

    // Touches no dictionary, so a worker may call it.
    private byte[]? FindFile(string name, string[] extensions)
    {
        if (Folder is null || !IsSafeName(name))
            return null;
        foreach (var extension in extensions)
        {
            var path = Path.Combine(Folder, name + extension);
            if (File.Exists(path))
                return File.ReadAllBytes(path);
        }
        return null;
    }

    // Resource names are relative paths inside the resources folder, never outside it.
    private static bool IsSafeName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Split('/', '\\').Contains("..");

    private sealed class AlreadyDone : IPendingOperation
    {
        public static readonly AlreadyDone Instance = new();

        public bool IsDone => true;
    }
}

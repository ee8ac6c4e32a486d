namespace Engine.Platform;

/// <summary>Remembers the allowed addresses it was asked to open; for the headless host.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
            return false;
        opened.Add(url);
        return true;
    }
}

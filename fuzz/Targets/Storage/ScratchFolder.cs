namespace FuzzTargets.Storage;

/// <summary>A folder of this process's own for the files a target writes before its reader reads them.</summary>
internal static class ScratchFolder
{
    private static readonly Lazy<string> Folder = new(() =>
    {
        string path = Path.Combine(Path.GetTempPath(), $"fuzz-targets-{Environment.ProcessId}");
        Directory.CreateDirectory(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        };
        return path;
    });

    public static string Root => Folder.Value;

    /// <summary>Writes the input as the file at <paramref name="relative"/> under the folder and gives its full path.</summary>
    public static string Write(string relative, byte[] input)
    {
        string path = Path.Combine(Folder.Value, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, input);
        return path;
    }
}

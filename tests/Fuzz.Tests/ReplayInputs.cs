namespace Fuzz.Tests;

/// <summary>The checked-in fuzz inputs beside the test assembly: fuzz/corpus/TARGET/* and fuzz/failures/TARGET/*.</summary>
public static class ReplayInputs
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "fuzz");

    /// <summary>Target folders of one kind ("corpus" or "failures") that exist.</summary>
    public static IEnumerable<string> TargetFolders(string kind)
    {
        string folder = Path.Combine(Root, kind);
        return Directory.Exists(folder) ? Directory.EnumerateDirectories(folder).Select(Path.GetFileName).OfType<string>() : [];
    }

    /// <summary>Each input as (kind, target, file name), for a table of cases.</summary>
    public static TheoryData<string, string, string> All()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string kind in new[] { "corpus", "failures" })
        {
            foreach (string target in TargetFolders(kind).Order(StringComparer.Ordinal))
            {
                foreach (string file in Directory.EnumerateFiles(Path.Combine(Root, kind, target)).Order(StringComparer.Ordinal))
                    data.Add(kind, target, Path.GetFileName(file));
            }
        }
        return data;
    }
}

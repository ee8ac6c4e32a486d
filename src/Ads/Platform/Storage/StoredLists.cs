using Ads.Platform.Web;

namespace Ads.Platform.Storage;

/// <summary>Reads a stored list for its owner: the list, or null when there is none of that type.</summary>
internal static class StoredLists
{
    /// <summary>
    /// The list in the file, without its empty slots (they hold no record) and without entries that
    /// could not be used (each left out with a warning naming the file, the entry and the field), or
    /// null when the file is missing, unreadable or holds a value of another type.
    /// </summary>
    public static List<T>? Load<T>(FileManager files, string file, string folder) where T : class
    {
        TryCastMethod.TryCast(files.LoadObject(file, folder), out List<T>? list);
        list?.RemoveAll(item => item is null || IsUnusable(files, file, item));
        return list;
    }

    private static bool IsUnusable(FileManager files, string file, object item)
    {
        var (id, fault) = StoredEntryChecks.Check(item);
        if (fault is null)
            return false;
        files.Log.Warning($"Stored file \"{file}\": the entry \"{id}\" is left out, as its {fault}.");
        return true;
    }
}

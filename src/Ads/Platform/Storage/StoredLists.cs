using Ads.Platform.Web;

namespace Ads.Platform.Storage;

/// <summary>Reads a stored list for its owner: the list, or null when there is none of that type.</summary>
internal static class StoredLists
{
    /// <summary>
    /// The list in the file, without its empty slots (they hold no record), or null when the file
    /// is missing, unreadable or holds a value of another type.
    /// </summary>
    public static List<T>? Load<T>(FileManager files, string file, string folder) where T : class
    {
        TryCastMethod.TryCast(files.LoadObject(file, folder), out List<T>? list);
        list?.RemoveAll(static item => item is null);
        return list;
    }
}

namespace Ads.House;

/// <summary>
/// The picture bytes one cached list may hold while a merge brings new pictures in: a change that
/// would take the list past its bound is refused, and the list keeps what it had.
/// </summary>
internal sealed class PictureBudget
{
    private readonly long limit;
    private long used;

    public PictureBudget(long used, long limit = PictureBounds.MaxListPictureBytes)
    {
        this.used = used;
        this.limit = limit;
    }

    public static long BytesOf(byte[]? picture) => picture?.LongLength ?? 0;

    /// <summary>
    /// A budget that starts from the bytes the cached items still named by the reply hold; items the
    /// reply no longer names do not count. Loops rather than queries: a query of a shape not run
    /// before loads and compiles its generic types in the frame that first runs it, some milliseconds.
    /// </summary>
    public static PictureBudget ForKept<TItem, TEntry>(List<TItem> items, Func<TItem, string> idOf, Func<TItem, long> bytesOf, List<TEntry> entries, Func<TEntry, string> entryIdOf)
    {
        var listed = new HashSet<string>(entries.Count, StringComparer.Ordinal);
        foreach (var entry in entries)
            listed.Add(entryIdOf(entry));
        long keptBytes = 0;
        foreach (var item in items)
        {
            if (listed.Contains(idOf(item)))
                keptBytes += bytesOf(item);
        }
        return new PictureBudget(keptBytes);
    }

    /// <summary>
    /// A picture in place of an old one where a failed fetch leaves no picture: <paramref name="picture"/>
    /// when the bound allows it, else null (and the old one's room is given back).
    /// </summary>
    public byte[]? Replace(byte[]? old, byte[]? picture)
    {
        if (TryReplace(BytesOf(old), BytesOf(picture)))
            return picture;
        TryReplace(BytesOf(old), 0);
        return null;
    }

    /// <summary>Takes in pictures of <paramref name="newBytes"/> in place of <paramref name="oldBytes"/>, if the bound allows.</summary>
    public bool TryReplace(long oldBytes, long newBytes)
    {
        if (used - oldBytes + newBytes > limit)
            return false;
        used += newBytes - oldBytes;
        return true;
    }
}

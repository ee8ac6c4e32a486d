namespace Ads.Platform.Storage;

/// <summary>
/// How large a stored file of each type can be. A file beyond its type's size, or a list that
/// claims more entries than a list of its type holds, is damaged and reads as nothing, before
/// room is reserved for it.
/// </summary>
internal static class StoredTypeLimits
{
    /// <summary>Entries in any stored list: far beyond the ad types, apps and house ads of one maker.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>A text (the installed apps' ids) or a priority list: small records only.</summary>
    public const long MaxSmallFileBytes = 1L * 1024 * 1024;

    /// <summary>
    /// Room in a list's file beside its pictures: the ids, links and addresses came in a reply of at
    /// most 512 KB, and the fixed fields of <see cref="MaxEntries"/> entries take some 450 KB.
    /// </summary>
    public const long MaxListTextBytes = 1L * 1024 * 1024;

    /// <summary>The app catalogue: its icons are held to one list's picture budget.</summary>
    public const long MaxCatalogueFileBytes = Ads.House.PictureBounds.MaxListPictureBytes + MaxListTextBytes;

    /// <summary>A house-ad list: the pictures of its ads are held to one list's picture budget.</summary>
    public const long MaxHouseAdFileBytes = Ads.House.PictureBounds.MaxListPictureBytes + MaxListTextBytes;

    public static long MaxFileBytesOf(StoredType type) => type switch
    {
        StoredType.TarvikAppsList => MaxCatalogueFileBytes,
        StoredType.TarvikLocalAdList => MaxHouseAdFileBytes,
        _ => MaxSmallFileBytes,
    };
}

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

    /// <summary>The app catalogue: one icon per app.</summary>
    public const long MaxCatalogueFileBytes = 64L * 1024 * 1024;

    /// <summary>A house-ad list: two pictures per ad, each bounded before it is stored.</summary>
    public const long MaxHouseAdFileBytes = 256L * 1024 * 1024;

    public static long MaxFileBytesOf(StoredType type) => type switch
    {
        StoredType.TarvikAppsList => MaxCatalogueFileBytes,
        StoredType.TarvikLocalAdList => MaxHouseAdFileBytes,
        _ => MaxSmallFileBytes,
    };
}

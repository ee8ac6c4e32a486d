namespace Ads.Platform.Storage;

/// <summary>The closed set of values the object store keeps; the tag is written after the header.</summary>
internal enum StoredType : byte
{
    Text = 1,
    ServedAdList = 2,
    TarvikAppsList = 3,
    TarvikLocalAdList = 4,
}

using Ads.House;
using Ads.Mediation;

namespace Ads.Platform.Storage;

/// <summary>
/// The byte format of the object store. A file is a header (the magic "TVKS", a format version,
/// the <see cref="StoredType"/> tag) and then the value's fields in a fixed order. Only the closed
/// set of types is known; nothing in a file names a type to create. Lists keep their order, and
/// empty references (a missing picture, say) are kept as such.
/// </summary>
internal static class StoredValueFormat
{
    public const ushort Version = 1;

    /// <summary>The magic, the version and the type tag.</summary>
    public const int HeaderLength = 7;

    private static ReadOnlySpan<byte> Magic => "TVKS"u8;

    /// <summary>Writes <paramref name="data"/> whole; a value of any other type is refused before anything is written.</summary>
    public static void Write(object data, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(data);
        StoredType tag = data switch
        {
            string => StoredType.Text,
            IEnumerable<ServedAd> => StoredType.ServedAdList,
            IEnumerable<TarvikApps> => StoredType.TarvikAppsList,
            IEnumerable<TarvikLocalAd> => StoredType.TarvikLocalAdList,
            _ => throw new ArgumentException($"A {data.GetType().Name} is not a value the object store keeps.", nameof(data)),
        };
        using var writer = new StoredValueWriter(stream);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write((byte)tag);
        switch (data)
        {
            case string text:
                writer.WriteString(text);
                break;
            case IEnumerable<ServedAd> served:
                WriteList(writer, served.ToList(), WriteServedAd);
                break;
            case IEnumerable<TarvikApps> apps:
                WriteList(writer, apps.ToList(), WriteApp);
                break;
            case IEnumerable<TarvikLocalAd> ads:
                WriteList(writer, ads.ToList(), WriteLocalAd);
                break;
        }
    }

    /// <summary>A first guess at the written size, so large picture lists are written without regrowing buffers.</summary>
    public static int EstimateSize(object data)
    {
        const int perRecord = 96;
        long size = 16 + data switch
        {
            string text => text.Length * 3L,
            // Lists may hold empty entries, which the format writes as such.
            IEnumerable<TarvikLocalAd?> ads => SizeOf(ads, perRecord, static a => (long)(a?.Ad_Banner?.Length ?? 0) + (a?.Ad_Animated?.Length ?? 0)),
            IEnumerable<TarvikApps?> apps => SizeOf(apps, perRecord, static a => a?.appIcon?.Length ?? 0),
            IEnumerable<ServedAd> served => served.Count() * 32L,
            _ => 0,
        };
        return (int)Math.Min(size, int.MaxValue / 2);
    }

    // A loop rather than Sum: the query's generic code would be compiled in the frame of a first save.
    private static long SizeOf<T>(IEnumerable<T> records, int perRecord, Func<T, long> pictureBytes)
    {
        long size = 0;
        foreach (var record in records)
            size += perRecord + pictureBytes(record);
        return size;
    }

    /// <summary>
    /// Reads a whole file back into its value; <see cref="InvalidDataException"/> when it is not
    /// one. The header is read first, so a file beyond its type's size is refused before it is read.
    /// </summary>
    public static object Read(Stream stream)
    {
        long length = stream.Length - stream.Position;
        if (length < HeaderLength)
            throw new InvalidDataException("it is not an object store file");
        Span<byte> header = stackalloc byte[HeaderLength];
        stream.ReadExactly(header);
        var headerReader = new BoundedReader(header);
        CheckSize(ReadHeader(ref headerReader), length);
        var bytes = new byte[length];
        header.CopyTo(bytes);
        stream.ReadExactly(bytes.AsSpan(HeaderLength));
        return Read(bytes);
    }

    /// <summary>Reads a whole file's bytes back into its value; <see cref="InvalidDataException"/> when they are not one.</summary>
    public static object Read(ReadOnlySpan<byte> bytes)
    {
        var reader = new BoundedReader(bytes);
        var type = ReadHeader(ref reader);
        CheckSize(type, bytes.Length);
        object value = type switch
        {
            StoredType.Text => reader.ReadString() ?? throw new InvalidDataException("the stored text is missing"),
            StoredType.ServedAdList => ReadList(ref reader, ReadServedAd),
            StoredType.TarvikAppsList => ReadList(ref reader, ReadApp),
            StoredType.TarvikLocalAdList => ReadList(ref reader, ReadLocalAd),
            _ => throw new InvalidDataException($"{type} is not a stored type"),
        };
        if (reader.Remaining != 0)
            throw new InvalidDataException($"{reader.Remaining} bytes follow the value");
        return value;
    }

    private static StoredType ReadHeader(ref BoundedReader reader)
    {
        if (reader.Remaining < HeaderLength || !reader.Take(Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("it is not an object store file");
        ushort version = reader.ReadUInt16();
        if (version != Version)
            throw new InvalidDataException($"it has format version {version}, not {Version}");
        byte tag = reader.ReadByte();
        if (!Enum.IsDefined((StoredType)tag))
            throw new InvalidDataException($"{tag} is not a stored type");
        return (StoredType)tag;
    }

    private static void CheckSize(StoredType type, long length)
    {
        long limit = StoredTypeLimits.MaxFileBytesOf(type);
        if (length > limit)
            throw new InvalidDataException($"it is {length} bytes, more than the {limit} a stored {type} can take");
    }

    private static void WriteList<T>(StoredValueWriter writer, List<T> list, Action<StoredValueWriter, T> writeItem) where T : class
    {
        writer.Write(list.Count);
        foreach (var item in list)
        {
            writer.Write(item is not null);
            if (item is not null)
                writeItem(writer, item);
        }
    }

    private delegate T ItemReader<T>(ref BoundedReader reader);

    private static List<T?> ReadList<T>(ref BoundedReader reader, ItemReader<T> readItem) where T : class
    {
        int count = reader.ReadCount(StoredTypeLimits.MaxEntries);
        var list = new List<T?>(count);
        for (int i = 0; i < count; i++)
            list.Add(reader.ReadBool() ? readItem(ref reader) : null);
        return list;
    }

    private static void WriteServedAd(StoredValueWriter w, ServedAd ad)
    {
        w.WriteString(ad.adType);
        w.Write(ad.Priority);
    }

    // A record's texts are never null; a damaged file's empty reference reads as an empty text,
    // which the owner's entry checks then leave out where the text is required.
    private static string ReadText(ref BoundedReader r) => r.ReadString() ?? "";

    private static ServedAd ReadServedAd(ref BoundedReader r) => new(ReadText(ref r), r.ReadInt32());

    private static void WriteApp(StoredValueWriter w, TarvikApps app)
    {
        w.WriteString(app.adId);
        w.WriteString(app.appId);
        w.Write(app.iconVersion);
        w.WriteBytes(app.appIcon);
        w.Write(app.isInstalled);
    }

    private static TarvikApps ReadApp(ref BoundedReader r)
    {
        var app = new TarvikApps(ReadText(ref r), ReadText(ref r), r.ReadInt32(), r.ReadBytes());
        app.isInstalled = r.ReadBool();
        return app;
    }

    private static void WriteLocalAd(StoredValueWriter w, TarvikLocalAd ad)
    {
        w.WriteString(ad.Ad_Id);
        w.WriteString(ad.Ad_Link);
        w.Write(ad.Ad_Version);
        w.Write(ad.Ad_Priority);
        w.Write(ad.Ad_Width);
        w.Write(ad.Ad_Height);
        w.Write(ad.Banner_Delay);
        w.WriteBytes(ad.Ad_Banner);
        w.WriteBytes(ad.Ad_Animated);
        w.WriteString(ad.WiFiAd);
    }

    private static TarvikLocalAd ReadLocalAd(ref BoundedReader r) => new(
        ReadText(ref r), ReadText(ref r), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
        r.ReadSingle(), r.ReadBytes(), r.ReadBytes(), ReadText(ref r));
}

/*
 * Compares two ways of storing the same generated ads in three categories: a save and load through
 * a file, encoding in memory and decoding in memory. Setup builds the ads, encodes them once in
 * both formats for the decode benchmarks, and refuses to go on unless both decode to matching
 * records. Each category has its own baseline, the object store, so ratios are read within a
 * category. The ads and encoded bytes are shared by the benchmarks and must not be changed by
 * them.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Diagnostics;
using Engine.Storage;
using Ads.House;
using Ads.Platform.Storage;
using TarvikLocalFiles;

namespace Benchmarks.Ads;

/// <summary>
/// Saving and loading the house-ad cache as the ad system keeps it: 20 ads with two 200 KB pictures
/// each, through the object store and, on the same records, through System.Text.Json. Both write
/// atomically (temporary file, flush, rename) so only the format differs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class HouseAdStoreBenchmarks
{
    private const int AdCount = 20;
    private const int PictureBytes = 200 * 1024;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                static info =>
                {
                    // The modifier is called for the contract of each type the serializer meets,
                    // so it checks for the ad type first. Supplying CreateObject lets
                    // deserialization start from a blank ad and then fill in its members, rather
                    // than depend on matching JSON names to constructor parameters.
                    if (info.Type == typeof(TarvikLocalAd))
                        info.CreateObject = static () => new TarvikLocalAd("", "", 0, 0, 0, 0, 0f, null, null, "");
                },
            },
        },
    };

    /// <summary>
    /// These fields are null until Setup has run, which BenchmarkDotNet does before it measures.
    /// </summary>
    private List<TarvikLocalAd> ads = null!;
    private string folder = null!;
    private string jsonPath = null!;
    private FileManager store = null!;
    private byte[] storeBytes = null!;
    private byte[] jsonBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed yields the same pictures for each run on the same runtime, so results can
        // be compared.
        var random = new Random(1);
        // Values vary with i: ad 7 gets 7 % 5 = 2 and "wifi/7.png", while ad 8 gets 3 and an empty
        // string. 0.125 is exact in binary, so the equality test in CheckRoundTrip does not hinge
        // on rounding.
        ads = Enumerable.Range(1, AdCount).Select(i => new TarvikLocalAd(
            i.ToString(), $"https://example.org/apps/{i}", i, i % 5, 320, 50, 0.125f,
            Picture(random), Picture(random), i % 2 == 0 ? "" : $"wifi/{i}.png")).ToList();
        folder = Directory.CreateTempSubdirectory("house-ad-bench-").FullName;
        jsonPath = Path.Combine(folder, LocalFolders.localFolder, "localBannerAds.json");
        store = new FileManager(folder, new Log());

        using (var buffer = new MemoryStream())
        {
            StoredValueFormat.Write(ads, buffer);
            storeBytes = buffer.ToArray();
        }
        // System.Text.Json writes byte arrays as Base64, four characters for every three bytes: a
        // picture of 204,800 bytes becomes 273,068, so this array is about a third larger than the
        // 8,192,000 bytes of pictures.
        jsonBytes = JsonSerializer.SerializeToUtf8Bytes(ads, JsonOptions);
        CheckRoundTrip();
        Console.WriteLine($"// File bytes: object store {storeBytes.Length:N0}, System.Text.Json {jsonBytes.Length:N0} (pictures alone {2L * AdCount * PictureBytes:N0})");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("Save and load a file")]
    public int Store_SaveAndLoad()
    {
        // Each call replaces the file written by the one before, so the folder does not grow with
        // the iterations. The count is returned so that the loaded list is used and the work
        // cannot be optimised away.
        store.SaveObject(ads, LocalFiles.localBannerData, LocalFolders.localFolder);
        return ((List<TarvikLocalAd>)store.LoadObject(LocalFiles.localBannerData, LocalFolders.localFolder)!).Count;
    }

    [Benchmark, BenchmarkCategory("Save and load a file")]
    public int Json_SaveAndLoad()
    {
        // Serializing to a full array first is part of the measured cost, as is reading the whole
        // file back into one below.
        AtomicFile.WriteAllBytes(jsonPath, JsonSerializer.SerializeToUtf8Bytes(ads, JsonOptions));
        return JsonSerializer.Deserialize<List<TarvikLocalAd>>(File.ReadAllBytes(jsonPath), JsonOptions)!.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Encode in memory")]
    public long Store_Encode()
    {
        // The estimate sizes the buffer in advance, which keeps most of the stream's growing and
        // copying out of the measurement if it is close.
        using var buffer = new MemoryStream(StoredValueFormat.EstimateSize(ads));
        StoredValueFormat.Write(ads, buffer);
        return buffer.Length;
    }

    [Benchmark, BenchmarkCategory("Encode in memory")]
    public long Json_Encode() => JsonSerializer.SerializeToUtf8Bytes(ads, JsonOptions).Length;

    /// <summary>
    /// Works on the bytes Setup prepared, so neither encoding nor the disk is included.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Decode in memory")]
    public int Store_Decode() => ((List<TarvikLocalAd>)StoredValueFormat.Read(storeBytes)).Count;

    [Benchmark, BenchmarkCategory("Decode in memory")]
    public int Json_Decode() => JsonSerializer.Deserialize<List<TarvikLocalAd>>(jsonBytes, JsonOptions)!.Count;

    private static byte[] Picture(Random random)
    {
        // Random bytes keep either format from gaining by repetition in the data.
        var bytes = new byte[PictureBytes]; // incompressible, like PNG or JPEG data
        random.NextBytes(bytes);
        return bytes;
    }

    // Both formats must give back the same records, or the comparison means nothing.
    private void CheckRoundTrip()
    {
        var fromStore = (List<TarvikLocalAd>)StoredValueFormat.Read(storeBytes);
        var fromJson = JsonSerializer.Deserialize<List<TarvikLocalAd>>(jsonBytes, JsonOptions)!;
        // The loop runs over the source ads, so a decoded list that came back shorter fails on its
        // index.
        for (int i = 0; i < ads.Count; i++)
        {
            foreach (var back in new[] { fromStore[i], fromJson[i] })
            {
                // Pictures are compared byte by byte, because != on arrays would only compare
                // references. A null picture yields an empty span here, so null and empty count as
                // equal.
                if (back.Ad_Id != ads[i].Ad_Id || back.WiFiAd != ads[i].WiFiAd || back.Banner_Delay != ads[i].Banner_Delay
                    || !back.Ad_Banner!.AsSpan().SequenceEqual(ads[i].Ad_Banner) || !back.Ad_Animated!.AsSpan().SequenceEqual(ads[i].Ad_Animated))
                    throw new InvalidOperationException($"Round trip changed ad {ads[i].Ad_Id}.");
            }
        }
    }
}

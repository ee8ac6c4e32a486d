using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Ads.House;
using Ads.Platform.Protocol;
using Ads.Platform.Storage;
using Ads.Platform.Web;
using TarvikLocalFiles;

namespace Benchmarks.Ads;

/// <summary>
/// The main thread's cost of the largest inputs the ad system reads, as the one frame that does
/// the most work: a house-ad list reply just under the form reply cap (parsed and read), and the
/// files the house-ad module reads at start-up at their bounds (two house-ad lists and the
/// catalogue, each with a list's whole picture budget and 1,000 entries). "frame reads it" is that
/// frame when the routine reads within it, as the ad system did; "frame takes it over" is the
/// frame that takes the result of the same reading done on a worker, as the ad system does now
/// (the worker's reading is done before the measured frame).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class LargestReadFrameBenchmarks
{
    private HeadlessHost host = null!;
    private FrameReader reader = null!;
    private string folder = null!;
    private string reply = null!;
    private FileManager files = null!;

    [Params("house-ad list reply under the form cap", "stored files at their bounds")]
    public string Input { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        reply = SampleReplies.HouseAdListOf(Downloads.MaxReplyTextBytes);
        folder = Directory.CreateTempSubdirectory("invaders-bench-largest-").FullName;
        files = new FileManager(folder, new Log());
        files.SaveObject(LargestHouseAdList(), LocalFiles.localBannerData, LocalFolders.localFolder);
        files.SaveObject(LargestHouseAdList(), LocalFiles.localInterstitialData, LocalFolders.localFolder);
        files.SaveObject(LargestCatalogue(), LocalFiles.localData, LocalFolders.localFolder);
        host = new HeadlessHost();
        host.AddScene("Reading", scene => scene.CreateObject("Reader").AddComponent<FrameReader>());
        host.LoadFirstScene();
        reader = host.Scene.Find("Reader")!.GetComponent<FrameReader>()!;
        if (Read() is null)
            throw new InvalidOperationException($"{Input} did not read.");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [IterationSetup(Target = nameof(FrameReadsIt))]
    public void StartReadingInFrame()
    {
        reader.StartCoroutine(reader.ReadInFrame(Read));
    }

    [IterationSetup(Target = nameof(FrameTakesItOver))]
    public void ReadOnWorker()
    {
        var job = host.Context.Background.Run(Read);
        reader.StartCoroutine(reader.TakeOver(job));
        SpinWait.SpinUntil(() => job.IsDone);
    }

    [Benchmark(Baseline = true)]
    public object FrameReadsIt() => Frame();

    [Benchmark]
    public object FrameTakesItOver() => Frame();

    private object Frame()
    {
        host.Step();
        return reader.Result ?? throw new InvalidOperationException("The frame did not end the reading.");
    }

    private object? Read() => Input == "stored files at their bounds"
        ? new object?[]
        {
            StoredLists.Load<TarvikLocalAd>(files, LocalFiles.localBannerData, LocalFolders.localFolder),
            StoredLists.Load<TarvikLocalAd>(files, LocalFiles.localInterstitialData, LocalFolders.localFolder),
            StoredLists.Load<TarvikApps>(files, LocalFiles.localData, LocalFolders.localFolder),
        }
        : AdServerReplies.TryReadDocument(reply) is { } doc ? AdServerReplies.ReadHouseAdList(doc) : null;

    // Four pictures of 4 MB fill the budget; the other entries are ads whose pictures did not arrive.
    private static List<TarvikLocalAd> LargestHouseAdList() => Enumerable.Range(0, 1000).Select(i => new TarvikLocalAd(
        $"ad-{i}", $"https://www.example.com/apps/app-{i}", 1, 1, 700, 100, 0.5f,
        i < 2 ? Picture() : null, i < 2 ? Picture() : null, "")).ToList();

    private static List<TarvikApps> LargestCatalogue() => Enumerable.Range(0, 1000).Select(i => new TarvikApps(
        $"{i}", $"com.example.app{i}", 1, i < 4 ? Picture() : null)).ToList();

    private static byte[] Picture()
    {
        var bytes = new byte[PictureBounds.MaxPictureBytes];
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}

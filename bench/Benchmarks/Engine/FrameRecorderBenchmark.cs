using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Raylib.Diagnostics;

namespace Benchmarks.Engine;

/// <summary>
/// The desktop frame recorder's cost per frame: four phases, the watched objects looked up in the
/// scene, and the row kept; the buffer goes to a file every 512 frames. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameRecorderBenchmark
{
    private HeadlessHost host = null!;
    private FrameTimeRecorder recorder = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("frame-recorder-").FullName;
        host = new HeadlessHost();
        host.AddScene("Watched", scene =>
        {
            scene.CreateObject("MasterMind");
            scene.CreateObject("Title(Clone)");
        });
        host.LoadFirstScene();
        recorder = new FrameTimeRecorder(new FrameLogOptions
        {
            Path = Path.Combine(folder, "frames.csv"),
            Marks = new[] { "MasterMind", "Title(Clone)", "BannerElements", "InterstitialElements" },
        });
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void Frames()
    {
        var scene = host.Scene;
        for (int i = 0; i < 1000; i++)
        {
            recorder.BeginFrame();
            recorder.EndPhase(FramePhase.Tick);
            recorder.EndPhase(FramePhase.Draw);
            recorder.EndPhase(FramePhase.Present);
            recorder.EndPhase(FramePhase.Wait);
            recorder.EndFrame(scene);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        recorder.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

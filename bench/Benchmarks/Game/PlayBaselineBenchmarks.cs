using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;

namespace Benchmarks.Game;

/// <summary>
/// The engine's own cost of a frame with nothing to do (a camera and a held touch), to subtract
/// from the play figures: what is left is the game's work.
/// </summary>
[MemoryDiagnoser]
public class PlayBaselineBenchmarks
{
    private HeadlessHost host = null!;

    [Params(0.02f, 1f / 300f)]
    public float FrameSeconds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.SetScreen(540, 960);
        host.AddScene("Empty", scene => scene.CreateObject("Camera").AddComponent<Camera>());
        host.LoadFirstScene();
        host.FrameSeconds = FrameSeconds;
        host.Press(40f, 300f);
        host.Step(100);
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void Frames() => host.Step(100);
}

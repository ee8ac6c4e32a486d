using BenchmarkDotNet.Attributes;
using Engine.Hosting;

namespace Benchmarks.Engine;

/// <summary>
/// One frame of a scene of 200 objects with two components each: every object moves in its
/// update and fixed update, and looks up the player by tag every frame. Steady state should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int ObjectCount = 200;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.AddScene("Bench", scene =>
        {
            scene.CreateObject("Player").Tag = "Player";
            for (int i = 0; i < ObjectCount; i++)
            {
                var obj = scene.CreateObject("Invader " + i);
                obj.Tag = "Enemy";
                obj.AddComponent<Drifter>();
                obj.AddComponent<PlayerWatcher>();
            }
        });
        host.LoadFirstScene();
        // 50 frames per second gives one fixed step per frame.
        host.FrameSeconds = 0.02f;
        host.Step(10);
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>The same frame while a key is held and a finger is on the screen, as in keyboard play.</summary>
    [Benchmark]
    public void FrameWithInput()
    {
        host.HoldKey("left");
        host.MoveTo(100f, 100f);
        host.Step();
    }
}

using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Benchmarks.Engine;

/// <summary>
/// One frame in which a whole tagged set of objects under one parent is destroyed and made again,
/// as when a formation is cleared and the next one built. The cost per object should not grow
/// with the size of the set.
/// </summary>
[MemoryDiagnoser]
public class ChurnBenchmark
{
    [Params(200, 2000)]
    public int ObjectCount { get; set; }

    private HeadlessHost host = null!;
    private Scene scene = null!;
    private GameObject parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.AddScene("Churn", s => s.CreateObject("Formation"));
        host.LoadFirstScene();
        scene = host.Scene;
        parent = scene.Find("Formation")!;
        Build();
        host.Step();
    }

    [Benchmark]
    public void DestroyAndRebuild()
    {
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            scene.Destroy(children[i].GameObject);
        Build();
        host.Step();
    }

    private void Build()
    {
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = scene.CreateObject("Invader", parent);
            obj.Tag = "Enemy";
        }
    }
}

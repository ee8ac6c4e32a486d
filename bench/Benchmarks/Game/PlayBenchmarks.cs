using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game;
using Game.Formation;

namespace Benchmarks.Game;

/// <summary>
/// Headless play of the game scene: a full formation marching and firing, the shields, the wave
/// display and the ship holding its fire button. The ship stands at its left limit, where its
/// shots fly past the formation's edge and the formation's shots past the ship, so the scene stays
/// full: before the formation's left column comes near the ship's line of fire it is put back at
/// its starting place, so it never reaches the ship's shots nor the bottom.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    private HeadlessHost host = null!;
    private rowMind formation = null!;

    /// <summary>Frame length: one fixed step per frame, or a 300 fps frame (a fixed step every sixth).</summary>
    [Params(0.02f, 1f / 300f)]
    public float FrameSeconds { get; set; }

    /// <summary>Whether the ship and the invaders fire (making new shots now and then) or only march.</summary>
    [Params(true, false)]
    public bool Firing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = StartedGame.Start();
        var scene = host.Scene;
        scene.Find(Tags.PlayerClone)!.Transform.Position = new Vector3(-0.48f, -0.7f, 0f);
        formation = scene.FindWithTag(Tags.Move)!.GetComponent<rowMind>()!;
        if (Firing)
            host.Press(40f, 300f);
        else
            formation.theTime = float.MaxValue;
        host.FrameSeconds = FrameSeconds;
        // Reach steady play: shots in flight, lists grown to size.
        for (int i = 0; i < 2000; i++)
            Frame();
        if (scene.CountWithTag(Tags.Ship) != 32 || scene.Find(Tags.PlayerClone) is null)
            throw new InvalidOperationException("The benchmark scene did not stay full.");
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void Frames()
    {
        for (int i = 0; i < 100; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Check()
    {
        if (host.Scene.CountWithTag(Tags.Ship) != 32 || host.Scene.Find(Tags.PlayerClone) is null)
            throw new InvalidOperationException("The benchmark scene did not stay full.");
    }

    private void Frame()
    {
        host.Step();
        var p = formation.Transform.Position;
        if (p.X <= 0.125f || p.Y < 0f)
        {
            formation.Transform.Position = new Vector3(0.2f, 0.1f, 0f);
            formation.direction = true;
        }
    }
}

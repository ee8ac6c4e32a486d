using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game;
using Game.Flow;
using Game.Formation;

namespace Benchmarks.Game;

/// <summary>
/// Headless play with everything that happens in a real game: the ship sweeps to and fro under
/// the formation holding its fire, so its shots hit invaders (explosions, destroys, score, the wave
/// display, new waves) and the formation's shots hit it (a lost ship, the respawn of ship and
/// shields). The game never ends: the lost-ship count is reset each frame and a formation that
/// comes low is put back up. The bytes per frame here are what creating those objects costs; the
/// steady play of <see cref="PlayBenchmarks"/> creates nothing and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class CombatPlayBenchmarks
{
    private HeadlessHost host = null!;
    private buttons flow = null!;
    private scoreKeep score = null!;
    private int frame;
    private int lostShips;
    private int scoreAtStart;
    private int kills;
    private int framesAtStart;

    [Params(0.02f, 1f / 300f)]
    public float FrameSeconds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = StartedGame.Start();
        var master = host.Scene.Find(Tags.MasterMind)!;
        flow = master.GetComponent<buttons>()!;
        score = master.GetComponent<scoreKeep>()!;
        host.Press(40f, 300f);
        host.FrameSeconds = FrameSeconds;
        // Past the first hits of each kind, so the lists and pools have grown.
        for (int i = 0; i < 3000; i++)
            Frame();
        scoreAtStart = score.score;
        framesAtStart = frame;
        lostShips = 0;
        kills = 0;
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
        // A dry run measures too few frames for every kind of hit; a real run measures thousands.
        if (frame - framesAtStart < 2000)
            return;
        if (score.score <= scoreAtStart || kills == 0 || lostShips == 0)
            throw new InvalidOperationException($"The benchmark's play missed hits: {kills} kills, {lostShips} ships lost, score {scoreAtStart} to {score.score}.");
    }

    private void Frame()
    {
        int scoreBefore = score.score;
        host.Step();
        frame++;
        if (score.score > scoreBefore)
            kills++;
        if (flow.kills > 0)
        {
            lostShips++;
            flow.kills = 0;
        }
        var player = host.Scene.Find(Tags.PlayerClone);
        if (player is not null)
        {
            // Sweeps the playfield about once every four seconds of game time.
            float x = 0.38f * MathF.Sin(frame * host.FrameSeconds * 1.6f);
            player.Transform.Position = new Vector3(x, buttons.PlayerStart.Y, 0f);
        }
        var formation = host.Scene.FindWithTag(Tags.Move)?.GetComponent<rowMind>();
        if (formation is not null && formation.Transform.Position.Y < -0.2f)
            formation.Transform.Position = new Vector3(formation.Transform.Position.X, 0.1f, 0f);
    }
}

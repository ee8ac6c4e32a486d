using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Flow;
using Game.Formation;
using Game.Scenes;

namespace Game.Tests.Play;

/// <summary>
/// The game scene on a headless host: a 540 x 960 screen and frames of one fixed step each
/// (0.02 s), so "one frame" and "one fixed step" are the same thing in these tests.
/// </summary>
public sealed class GameRig : IDisposable
{
    public const float Step = 0.02f;

    private readonly string? folder;

    public GameRig(int screenWidth = 540, int screenHeight = 960, bool onDisk = false, string? dataFolder = null, int sceneIndex = GameScenes.GameIndex, bool withAds = false, Action<EngineContext>? beforeLoad = null)
    {
        if (onDisk && dataFolder is null)
        {
            folder = Path.Combine(Path.GetTempPath(), "invaders-play-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
        }
        DataFolder = dataFolder ?? folder;
        Host = new HeadlessHost(DataFolder);
        Host.FrameSeconds = Step;
        Host.SetScreen(screenWidth, screenHeight);
        // Play is tested without the ad policy, so no test of the game talks to an ad server.
        GameScenes.Register(Host.Context.Scenes, withAds);
        beforeLoad?.Invoke(Host.Context);
        Host.LoadFirstScene(sceneIndex);
    }

    public HeadlessHost Host { get; }

    public string? DataFolder { get; }

    public EngineContext Context => Host.Context;

    public Scene Scene => Host.Scene;

    public GameObject MasterMind => Scene.Find(Tags.MasterMind)!;

    public buttons Flow => MasterMind.GetComponent<buttons>()!;

    public scoreKeep Score => MasterMind.GetComponent<scoreKeep>()!;

    public GameObject? Player => Scene.Find(Tags.PlayerClone);

    public GameObject? Formation => Scene.FindWithTag(Tags.Move);

    public rowMind Mind => Formation!.GetComponent<rowMind>()!;

    public void Frames(int n = 1) => Host.Step(n);

    /// <summary>Keeps the formation from firing, so that only the test decides when the ship is lost.</summary>
    public void HoldFire() => Mind.theTime = float.MaxValue;

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Frames();
        }
        Assert.Fail("The condition did not come about in " + maxFrames + " frames.");
        return -1;
    }

    /// <summary>The start button's centre in screen pixels (the layout is made for 540 x 960).</summary>
    public static readonly Vector2 StartButton = new(270f, 192f);

    public static readonly Vector2 SettingsButton = new(270f, 112f);

    /// <summary>Taps the start button, then runs one frame so that everything it created has started.</summary>
    public void StartGame()
    {
        Frames();
        Host.Tap(StartButton.X, StartButton.Y);
        Assert.Equal(0, Flow.dest);
        Frames();
    }

    public List<GameObject> All(string tag)
    {
        var list = new List<GameObject>();
        Scene.FindAllWithTag(tag, list);
        return list;
    }

    public GameObject Invader(int row, int column) =>
        All(Tags.Ship).Single(o => o.GetComponent<Game.Combat.shipHit>() is { } h && h.rowNum == row && h.columNum == column);

    /// <summary>Destroys every invader for which <paramref name="remove"/> holds, effective at the end of the next frame.</summary>
    public void RemoveInvaders(Func<Game.Combat.shipHit, bool> remove)
    {
        foreach (var ship in All(Tags.Ship))
        {
            var hit = ship.GetComponent<Game.Combat.shipHit>();
            if (hit is not null && remove(hit))
                Scene.Destroy(ship);
        }
    }

    public GameObject Spawn(Template template, Vector3 position) => Scene.Instantiate(template, position);

    public void Dispose()
    {
        if (folder is not null && Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}

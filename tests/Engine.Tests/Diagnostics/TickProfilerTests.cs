/*
 * Checks that a tick profiler reports a frame that takes longer than its 2 ms limit, with the work
 * that cost the time, and stays silent about a cheap one. Time comes from a manual clock that the
 * components move forward themselves, so durations are exact and do not depend on the machine. For
 * this to work, the profiler and the components must share one clock instance. Reports land in a
 * list, which has to be emptied before the frame under test.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tests.Support;

namespace Engine.Tests.Diagnostics;

public sealed class TickProfilerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the clock nor the
    /// reports carry over between tests.
    /// </summary>
    private readonly ManualClock clock = new();
    private readonly List<string> reports = new();

    [Fact]
    public void A_slow_tick_names_the_costliest_work_by_its_own_time_and_a_fast_tick_reports_nothing()
    {
        var host = Hosts.WithScene(scene =>
        {
            scene.CreateObject("Quick").AddComponent(new Costly { Clock = clock, Milliseconds = 0.1 });
            scene.CreateObject("Spawner").AddComponent(new Costly { Clock = clock, Milliseconds = 1, Spawn = 3 });
            scene.CreateObject("Sluggish").AddComponent(new Costly { Clock = clock, Milliseconds = 4, Routine = true });
        });
        host.Context.Profiler = new TickProfiler(2, reports.Add, clock);

        host.Step(); // a routine's first step waits for the frame after its start
        reports.Clear();
        host.Step();

        var report = Assert.Single(reports);
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Updates and routine add up: Quick 0.1, Spawner 1 with 3 nested, Sluggish 4 in Update and
        // 4 in its routine make 12.1 ms.
        Assert.Matches(@"^slow tick, frame 2 at \d\d:\d\d:\d\d\.\d{6}: 12\.100 ms", lines[0]);
        // The Awake nested in an update counts towards Updates: 0.1 + (1 + 3) + 4 = 8.1.
        Assert.Contains(" Updates 8.100 Routines 4.000", lines[0]);
        // The routine's step and the Awake nested in an update are told apart from the update around them.
        Assert.Contains(lines, l => l.EndsWith("4.000 ms own,   4.000 ms with nested: Costly on 'Sluggish': Update", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("4.000 ms own,   4.000 ms with nested: Costly on 'Sluggish': routine Slow", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("3.000 ms own,   3.000 ms with nested: Costly on 'Spawned': Awake", StringComparison.Ordinal));
        // Own time leaves out nested work: 4 ms in total less the 3 ms Awake of the spawned object
        // leaves 1 ms.
        Assert.Contains(lines, l => l.EndsWith("1.000 ms own,   4.000 ms with nested: Costly on 'Spawner': Update", StringComparison.Ordinal));

        // Spawned objects get the low cost too. With three built and at most two spawned
        // components at 0.1 ms each, plus 0.1 for the routine, the frame stays at 0.6 ms or less,
        // under the limit of 2.
        foreach (var c in host.Scene.AllComponents.OfType<Costly>())
            (c.Milliseconds, c.Spawn) = (0.1, 0);
        reports.Clear();
        host.Step();
        Assert.Empty(reports);
    }

    [Fact]
    public void A_slow_scene_build_is_named()
    {
        var host = Hosts.WithScene();
        host.AddScene("Heavy", scene =>
        {
            clock.Advance(TimeSpan.FromMilliseconds(2.5));
            scene.CreateObject("Big").AddComponent(new Costly { Clock = clock, Milliseconds = 0, AwakeMilliseconds = 1 });
        });
        host.Context.Profiler = new TickProfiler(2, reports.Add, clock);

        host.Context.Scenes.LoadScene("Heavy");
        host.Step();

        var report = Assert.Single(reports);
        // The build action's own 2.5 ms and the 1 ms Awake it sets off make 3.5 ms.
        Assert.Contains(" SceneLoad 3.500", report);
        Assert.Contains("2.500 ms own,   3.500 ms with nested: building scene 'Heavy'", report);
        Assert.Contains("1.000 ms own,   1.000 ms with nested: Costly on 'Big': Awake", report);
    }

    private sealed class Costly : Component
    {
        public required ManualClock Clock { get; init; }
        public double Milliseconds { get; set; }
        /// <summary>
        /// Set through the object initialiser, before AddComponent is called, so the value is
        /// already in place when Awake spends it.
        /// </summary>
        public double AwakeMilliseconds { get; init; }
        public int Spawn { get; set; }
        public bool Routine { get; init; }

        protected override void Awake() => Spend(AwakeMilliseconds);

        protected override void Start()
        {
            if (Routine)
                StartCoroutine(Slow());
        }

        protected override void Update()
        {
            Spend(Milliseconds);
            if (Spawn > 0)
                Scene.CreateObject("Spawned").AddComponent(new Costly { Clock = Clock, AwakeMilliseconds = Spawn });
        }

        private IEnumerator Slow()
        {
            yield return null; // the first step runs inside Start
            while (true)
            {
                // Reads Milliseconds anew on each pass, so lowering the property also makes a
                // routine that is already running cheaper.
                Spend(Milliseconds);
                yield return null;
            }
        }

        private void Spend(double ms) => Clock.Advance(TimeSpan.FromMilliseconds(ms));
    }
}

using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Diagnostics;

/// <summary>
/// Finds what a slow frame's tick spent its time on. It times each part of the tick and every
/// component step, routine step, delayed call and scene build, keeps the few costliest (by their
/// own time, less the work nested inside them) in a fixed buffer, and reports them only for a
/// frame whose tick took longer than the threshold. Nothing is allocated for a frame under it;
/// an engine without one pays a null check per step.
/// </summary>
internal sealed class TickProfiler
{
    /// <summary>How many pieces of work a report names.</summary>
    public const int Kept = 10;

    private const int MaxDepth = 64;
    private static readonly string[] StepNames = Enum.GetNames<ComponentStep>();
    private static readonly string[] PhaseNames = Enum.GetNames<TickPhase>();

    private readonly Func<long> clock;
    private readonly TimeProvider time;
    private readonly double ticksPerMillisecond;
    private readonly long threshold;
    private readonly Action<string> report;
    private readonly TickWork[] top = new TickWork[Kept];
    private readonly long[] phases = new long[PhaseNames.Length];
    private readonly long[] nested = new long[MaxDepth];
    private readonly StringBuilder text = new();
    private int used;
    private int depth;
    private long frameStart;
    private long phaseStart;
    private long allocatedAtStart;
    private TimeSpan pausedAtStart;
    private long compiledAtStart;
    private DateTime frameStartUtc;
    private TimeSpan compilingAtStart;

    /// <param name="thresholdMilliseconds">Ticks longer than this are reported.</param>
    /// <param name="report">Takes each report, several lines of text.</param>
    /// <param name="time">The clock; the system's unless given.</param>
    public TickProfiler(double thresholdMilliseconds, Action<string> report, TimeProvider? time = null)
    {
        this.time = time ??= TimeProvider.System;
        this.report = report;
        clock = time.GetTimestamp;
        ticksPerMillisecond = time.TimestampFrequency / 1000.0;
        threshold = (long)(thresholdMilliseconds * ticksPerMillisecond);
    }

    /// <summary>Whether a frame has begun and not yet ended: a host that times its own work around the engine's begins it.</summary>
    public bool InFrame { get; private set; }

    public void BeginFrame()
    {
        InFrame = true;
        used = 0;
        depth = 0;
        Array.Clear(phases);
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        pausedAtStart = GC.GetTotalPauseDuration();
        compiledAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        compilingAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        frameStartUtc = time.GetUtcNow().UtcDateTime;
        frameStart = phaseStart = clock();
    }

    /// <summary>Ends the part of the tick that ran since the frame began or the last part ended.</summary>
    public void EndPhase(TickPhase phase)
    {
        long now = clock();
        phases[(int)phase] += now - phaseStart;
        phaseStart = now;
    }

    /// <summary>Starts timing one piece of work; hand the result to the matching End call.</summary>
    public long BeginWork()
    {
        if (depth < MaxDepth)
            nested[depth] = 0;
        depth++;
        return clock();
    }

    public void EndStep(Component owner, ComponentStep step, long start) => EndWork(owner, StepNames[(int)step], start);

    /// <summary>Ends a routine step; <paramref name="body"/> is the iterator that ran, named after its method.</summary>
    public void EndRoutine(Component owner, object body, long start) => EndWork(owner, body, start);

    public void EndDelayedCall(Component owner, string method, long start) => EndWork(owner, method, start);

    public void EndSceneBuild(string sceneName, long start) => EndWork(null, sceneName, start);

    /// <summary>Reports the frame when its tick took longer than the threshold.</summary>
    public void EndFrame(int frame)
    {
        InFrame = false;
        long spent = clock() - frameStart;
        if (spent <= threshold)
            return;
        var cost = new FrameCost(
            GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart,
            (GC.GetTotalPauseDuration() - pausedAtStart).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledAtStart,
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compilingAtStart).TotalMilliseconds);
        report(Describe(frame, spent, cost));
    }

    private void EndWork(Component? owner, object? what, long start)
    {
        long total = clock() - start;
        depth--;
        long inner = depth < MaxDepth ? nested[depth] : 0;
        if (depth > 0 && depth <= MaxDepth)
            nested[depth - 1] += total;
        Keep(new TickWork { Owner = owner, What = what, Self = total - inner, Total = total });
    }

    private void Keep(in TickWork work)
    {
        if (used < Kept)
        {
            top[used++] = work;
            return;
        }
        int smallest = 0;
        for (int i = 1; i < Kept; i++)
        {
            if (top[i].Self < top[smallest].Self)
                smallest = i;
        }
        if (work.Self > top[smallest].Self)
            top[smallest] = work;
    }

    private string Describe(int frame, long spent, in FrameCost cost)
    {
        var c = CultureInfo.InvariantCulture;
        text.Clear();
        text.Append(c, $"slow tick, frame {frame} at {frameStartUtc:HH:mm:ss.ffffff}: {Ms(spent)} ms, {cost.Allocated / 1024} KiB allocated, {cost.PausedMilliseconds:0.00} ms in collections, {cost.Compiled} methods compiled in {cost.CompilingMilliseconds:0.00} ms; parts:");
        for (int i = 0; i < phases.Length; i++)
        {
            if (phases[i] * 20 >= spent)
                text.Append(c, $" {PhaseNames[i]} {Ms(phases[i])}");
        }
        text.Append('\n');
        Array.Sort(top, 0, used, SelfDescending.Instance);
        for (int i = 0; i < used; i++)
        {
            ref readonly var w = ref top[i];
            text.Append(c, $"  {Ms(w.Self),7} ms own, {Ms(w.Total),7} ms with nested: {Name(w)}\n");
        }
        return text.ToString();
    }

    private string Ms(long ticks) => (ticks / ticksPerMillisecond).ToString("0.000", CultureInfo.InvariantCulture);

    private static string Name(in TickWork w)
    {
        if (w.Owner is null)
            return $"building scene '{w.What}'";
        string owner = $"{w.Owner.GetType().Name} on '{w.Owner.GameObject.Name}'";
        return w.What switch
        {
            string method => $"{owner}: {method}",
            { } body => $"{owner}: routine {RoutineName(body.GetType().Name)}",
            _ => owner,
        };
    }

    // An iterator's class is named "<Method>d__N" by the compiler.
    private static string RoutineName(string typeName)
    {
        int close = typeName.IndexOf('>');
        return typeName.StartsWith('<') && close > 1 ? typeName[1..close] : typeName;
    }

    // What the frame cost the thread apart from time: allocations, collections, and compiling code first run.
    private readonly record struct FrameCost(long Allocated, double PausedMilliseconds, long Compiled, double CompilingMilliseconds);

    private sealed class SelfDescending : IComparer<TickWork>
    {
        public static readonly SelfDescending Instance = new();

        public int Compare(TickWork x, TickWork y) => y.Self.CompareTo(x.Self);
    }
}

/*
 * Runs the yardstick window in a child process and stores its figures in a LaunchResult, the type
 * a game launch fills too. Run starts it, waits for more than 60 logged frames, samples CPU use
 * while the process lives, then stops it and splits the frames into the first three and the rest.
 */
namespace FrameTimes;

/// <summary>Runs the bare Raylib-cs window once, as a child process of this program.</summary>
public static class BareRun
{
    public const string Label = "bare Raylib-cs";
    public const string Launch = "bare window";
    public const string Steady = "steady frames (bare: all after the first 3)";

    public static LaunchResult Run(string work)
    {
        var result = new LaunchResult();
        var log = Path.Combine(work, "bare.csv");
        using var bare = ChildProcess.Start(BuildCommand.Self("bare", log, "8"), log, Array.Empty<string>());
        if (!bare.WaitFor(l => l.Rows.Count > 60, TimeSpan.FromSeconds(30)))
            result.Notes.Add("the bare window drew no frames");
        Thread.Sleep(1000);
        result.Cores[Steady] = bare.MeasureCores(TimeSpan.FromSeconds(3));
        var frames = bare.Stop();
        GameRun.StartUp(result, Launch, bare, frames);
        // With three rows or fewer, Worst(3, ...) would find no row and return null, so the
        // figures are left out.
        if (frames.Rows.Count > 3)
        {
            result.WorstFrameMs["splash: first frames"] = frames.Worst(0, 3)!.Value.WorkMicroseconds / 1000.0;
            // The count may overshoot, because the log's methods stop at the last row.
            result.WorstFrameMs[Steady] = frames.Worst(3, frames.Rows.Count)!.Value.WorkMicroseconds / 1000.0;
            result.MostCpuMs["splash: first frames"] = frames.MostCpu(0, 3) / 1000.0;
            result.MostCpuMs[Steady] = frames.MostCpu(3, frames.Rows.Count) / 1000.0;
            result.MostTickDrawMs["splash: first frames"] = frames.MostTickDraw(0, 3) / 1000.0;
            result.MostTickDrawMs[Steady] = frames.MostTickDraw(3, frames.Rows.Count) / 1000.0;
        }
        return result;
    }
}

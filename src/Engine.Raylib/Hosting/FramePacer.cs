using System.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib.Hosting;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Keeps Raylib's frame cap in step with the engine's target frame rate and measures how long
/// each frame really took.
/// </summary>
internal sealed class FramePacer
{
    public const int DefaultFrameRate = 60;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int appliedRate;
    private TimeSpan last;
    private bool started;

    /// <summary>The rate the host aims for when the engine asks for one (-1 or 0 leave it to the host).</summary>
    public static int EffectiveFrameRate(int requested) => requested > 0 ? requested : DefaultFrameRate;

    public int AppliedRate => appliedRate;

    public void Apply(int requested)
    {
        int rate = EffectiveFrameRate(requested);
        if (rate == appliedRate)
            return;
        appliedRate = rate;
        Raylib.SetTargetFPS(rate);
    }

    /// <summary>Seconds since the previous call; the first frame counts as one frame at the target rate.</summary>
    public float NextFrameSeconds()
    {
        var now = clock.Elapsed;
        float seconds = started ? (float)(now - last).TotalSeconds : 1f / EffectiveFrameRate(appliedRate);
        started = true;
        last = now;
        return seconds;
    }
}

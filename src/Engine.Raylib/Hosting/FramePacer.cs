using System.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib.Hosting;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Holds the frame rate the engine asks for, capped at the display's refresh rate (drawing faster
/// than the display shows only burns the CPU), by sleeping out the rest of each frame; and measures
/// how long each frame really took. Raylib's own frame wait is switched off: it ends in a busy loop.
/// </summary>
internal sealed class FramePacer
{
    public const int DefaultFrameRate = 60;

    /// <summary>The refresh rate assumed of a display that does not tell its own (virtual displays, some drivers).</summary>
    public const int FallbackRefreshRate = 60;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly int refreshCap;
    private int appliedRate;
    private long period;
    private long deadline;
    private TimeSpan last;
    private bool started;

    /// <param name="refreshRate">The display's refresh rate in Hz; 0 or less when it is not known (<see cref="FallbackRefreshRate"/>).</param>
    public FramePacer(int refreshRate)
    {
        refreshCap = refreshRate > 0 ? refreshRate : FallbackRefreshRate;
        Raylib.SetTargetFPS(0);
    }

    /// <summary>The rate the host aims for when the engine asks for one (-1 or 0 leave it to the host), before the display's cap.</summary>
    public static int EffectiveFrameRate(int requested) => requested > 0 ? requested : DefaultFrameRate;

    /// <summary>The rate held: the one asked for, at most the display's refresh rate (a rate of 0 or less is not known).</summary>
    public static int CappedFrameRate(int requested, int refreshRate) =>
        Math.Min(EffectiveFrameRate(requested), refreshRate > 0 ? refreshRate : FallbackRefreshRate);

    public int AppliedRate => appliedRate;

    public void Apply(int requested)
    {
        int rate = CappedFrameRate(requested, refreshCap);
        if (rate == appliedRate)
            return;
        appliedRate = rate;
        period = Stopwatch.Frequency / rate;
    }

    /// <summary>Seconds since the previous call; the first frame counts as one frame at the held rate.</summary>
    public float NextFrameSeconds()
    {
        var now = clock.Elapsed;
        float seconds = started ? (float)(now - last).TotalSeconds : 1f / Math.Max(1, appliedRate);
        started = true;
        last = now;
        return seconds;
    }

    /// <summary>The time left before the next frame is due (what <see cref="WaitForNextFrame"/> would sleep), none when late.</summary>
    public TimeSpan TimeToNextFrame()
    {
        long now = clock.ElapsedTicks;
        long due = NextDue(now);
        return due > now ? TimeSpan.FromTicks((due - now) * TimeSpan.TicksPerSecond / Stopwatch.Frequency) : TimeSpan.Zero;
    }

    /// <summary>
    /// Sleeps until the next frame is due. Due times are kept on a fixed grid, so the sleep's
    /// millisecond granularity evens out over frames; a frame that ran late starts the grid anew
    /// instead of hurrying the frames after it.
    /// </summary>
    public void WaitForNextFrame()
    {
        long now = clock.ElapsedTicks;
        deadline = NextDue(now);
        long remaining = deadline - now;
        if (remaining <= 0)
        {
            if (-remaining >= period)
                deadline = now;
            return;
        }
        int milliseconds = (int)(remaining * 1000 / Stopwatch.Frequency);
        if (milliseconds > 0)
            Thread.Sleep(milliseconds);
    }

    // The next frame's due time on the grid; the first frame's is a period from now.
    private long NextDue(long now) => deadline == 0 ? now + period : deadline + period;
}

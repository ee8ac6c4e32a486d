using System.Runtime.InteropServices;

namespace Engine.Raylib.Diagnostics;

/// <summary>
/// CPU time the calling thread has used, in microseconds: what a frame really cost, apart from the
/// time other programs on a busy machine took the core away. Linux only; elsewhere always 0.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ThreadCpuTimeClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static readonly bool Available = OperatingSystem.IsLinux();

    public static long Microseconds()
    {
        if (!Available || clock_gettime(ThreadCpuTimeClock, out var now) != 0)
            return 0;
        return now.Seconds * 1_000_000 + now.Nanoseconds / 1000;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}

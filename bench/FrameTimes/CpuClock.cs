using System.Globalization;

namespace FrameTimes;

/// <summary>CPU time a process has used so far (user plus system), read from /proc.</summary>
public static class CpuClock
{
    // The kernel counts in clock ticks of 1/100 s on every Linux this runs on (USER_HZ).
    private const double TicksPerSecond = 100.0;

    public static double Seconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name (field 2) is in parentheses and may hold spaces; count fields after it.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long user = long.Parse(fields[11], CultureInfo.InvariantCulture);
        long system = long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (user + system) / TicksPerSecond;
    }
}

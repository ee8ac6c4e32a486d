using System.Globalization;

namespace FrameTimes;

/// <summary>One line of a frame log.</summary>
public readonly record struct FrameRow(long Frame, long Start, long Tick, long Draw, long Present, long Wait, long Cpu, long GcPause, int Gen0, int Gen1, int Gen2, int Scene, uint Marks)
{
    /// <summary>The frame's own work: tick, draw and present (which includes any wait the driver makes in the swap).</summary>
    public long WorkMicroseconds => Tick + Draw + Present;

    /// <summary>The main thread's own work before the swap: tick and draw.</summary>
    public long TickDrawMicroseconds => Tick + Draw;

    /// <summary>When the frame's buffer swap ended, from the log's origin: what the display sees.</summary>
    public long PresentedAt => Start + Tick + Draw + Present;

    public static bool TryParse(string line, out FrameRow row)
    {
        row = default;
        var parts = line.Split(',');
        if (parts.Length != 13)
            return false;
        long L(int i) => long.Parse(parts[i], CultureInfo.InvariantCulture);
        row = new FrameRow(L(0), L(1), L(2), L(3), L(4), L(5), L(6), L(7), (int)L(8), (int)L(9), (int)L(10), (int)L(11), uint.Parse(parts[12], CultureInfo.InvariantCulture));
        return true;
    }

    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"{WorkMicroseconds / 1000.0:0.0} ms (tick {Tick / 1000.0:0.0}, draw {Draw / 1000.0:0.0}, present {Present / 1000.0:0.0}; main-thread CPU {Cpu / 1000.0:0.0}; gc pause {GcPause / 1000.0:0.0}, gc {Gen0}/{Gen1}/{Gen2})");
}

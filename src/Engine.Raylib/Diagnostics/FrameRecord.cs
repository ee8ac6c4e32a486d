namespace Engine.Raylib.Diagnostics;

/// <summary>One recorded frame: when it began and the stopwatch ticks spent in each phase.</summary>
internal struct FrameRecord
{
    public long Start;
    public long Tick;
    public long Draw;
    public long Present;
    public long Wait;
    public long CpuMicroseconds;
    public long GcPauseMicroseconds;
    public int Gen0;
    public int Gen1;
    public int Gen2;
    public int Scene;
    public uint Marks;
}

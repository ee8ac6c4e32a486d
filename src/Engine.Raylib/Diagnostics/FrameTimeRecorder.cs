using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Raylib.Diagnostics;

/// <summary>
/// Keeps every frame's time per phase (and the CPU time the thread spent in it, and the time collections stopped it) in a preallocated buffer and writes it out as text lines
/// now and then (when the buffer fills, at least every half second, and at the end), so that
/// recording costs no allocation per frame. Each line also carries the active scene's build index
/// and which of the watched objects exist, so a reader can tell the frames at which things happened.
/// </summary>
internal sealed class FrameTimeRecorder : IDisposable
{
    public const int BufferFrames = 512;

    public const string Columns = "frame,start_us,tick_us,draw_us,present_us,wait_us,cpu_us,gc_pause_us,gc0,gc1,gc2,scene,marks";

    private readonly FrameRecord[] rows = new FrameRecord[BufferFrames];
    private readonly string[] marks;
    private readonly StreamWriter writer;
    private readonly char[] line = new char[256];
    private readonly long origin;
    private readonly long flushInterval = Stopwatch.Frequency / 2;
    private FrameRecord current;
    private long phaseStart;
    private long cpuStart;
    private TimeSpan pausedStart;
    private long lastFlush;
    private long written;
    private int count;
    private bool disposed;

    public FrameTimeRecorder(FrameLogOptions options)
    {
        if (options.Marks.Count > FrameLogOptions.MaxMarks)
            throw new ArgumentException($"At most {FrameLogOptions.MaxMarks} objects can be watched.", nameof(options));
        marks = options.Marks.ToArray();
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(options.Path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        writer = new StreamWriter(options.Path, append: false, new UTF8Encoding(false), 1 << 16);
        origin = lastFlush = Stopwatch.GetTimestamp();
        long originUnixMicroseconds = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        writer.WriteLine("# frame log");
        writer.WriteLine("# origin_unix_us=" + originUnixMicroseconds.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine("# marks=" + string.Join(',', marks));
        writer.WriteLine(Columns);
        writer.Flush();
    }

    /// <summary>Frames recorded so far.</summary>
    public long FrameCount => written + count;

    public void BeginFrame()
    {
        current = default;
        cpuStart = ThreadCpuClock.Microseconds();
        pausedStart = GC.GetTotalPauseDuration();
        current.Start = phaseStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the phase that ran since the frame began or the previous phase ended.</summary>
    public void EndPhase(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long spent = now - phaseStart;
        phaseStart = now;
        switch (phase)
        {
            case FramePhase.Tick: current.Tick += spent; break;
            case FramePhase.Draw: current.Draw += spent; break;
            case FramePhase.Present: current.Present += spent; break;
            default: current.Wait += spent; break;
        }
    }

    /// <summary>Stores the frame with the state of the scene it ended in; writes the buffer out when it is due.</summary>
    public void EndFrame(Scene? scene)
    {
        current.CpuMicroseconds = ThreadCpuClock.Microseconds() - cpuStart;
        current.GcPauseMicroseconds = (GC.GetTotalPauseDuration() - pausedStart).Ticks / 10;
        current.Gen0 = GC.CollectionCount(0);
        current.Gen1 = GC.CollectionCount(1);
        current.Gen2 = GC.CollectionCount(2);
        current.Scene = scene?.BuildIndex ?? -1;
        uint bits = 0;
        if (scene is not null)
        {
            for (int i = 0; i < marks.Length; i++)
            {
                if (scene.Find(marks[i]) is not null)
                    bits |= 1u << i;
            }
        }
        current.Marks = bits;
        rows[count++] = current;
        if (count == rows.Length || phaseStart - lastFlush >= flushInterval)
            Flush();
    }

    /// <summary>Writes the buffered frames to the file.</summary>
    public void Flush()
    {
        for (int i = 0; i < count; i++)
            WriteRow(written + i, rows[i]);
        written += count;
        count = 0;
        writer.Flush();
        lastFlush = Stopwatch.GetTimestamp();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Flush();
        writer.Dispose();
    }

    private void WriteRow(long frame, in FrameRecord row)
    {
        Span<char> text = line;
        int at = 0;
        Append(text, ref at, frame);
        Append(text, ref at, Microseconds(row.Start - origin));
        Append(text, ref at, Microseconds(row.Tick));
        Append(text, ref at, Microseconds(row.Draw));
        Append(text, ref at, Microseconds(row.Present));
        Append(text, ref at, Microseconds(row.Wait));
        Append(text, ref at, row.CpuMicroseconds);
        Append(text, ref at, row.GcPauseMicroseconds);
        Append(text, ref at, row.Gen0);
        Append(text, ref at, row.Gen1);
        Append(text, ref at, row.Gen2);
        Append(text, ref at, row.Scene);
        Append(text, ref at, row.Marks, last: true);
        writer.Write(text[..at]);
    }

    private static long Microseconds(long ticks) => ticks * 1_000_000 / Stopwatch.Frequency;

    private static void Append(Span<char> text, ref int at, long value, bool last = false)
    {
        value.TryFormat(text[at..], out int used, default, CultureInfo.InvariantCulture);
        at += used;
        text[at++] = last ? '\n' : ',';
    }
}

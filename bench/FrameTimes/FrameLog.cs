using System.Globalization;

namespace FrameTimes;

/// <summary>A frame log as the desktop host's frame recorder writes it.</summary>
public sealed class FrameLog
{
    private FrameLog(long originUnixMicroseconds, string[] marks, List<FrameRow> rows)
    {
        OriginUnixMicroseconds = originUnixMicroseconds;
        Marks = marks;
        Rows = rows;
    }

    public long OriginUnixMicroseconds { get; }

    public string[] Marks { get; }

    public List<FrameRow> Rows { get; }

    public static FrameLog Read(string path)
    {
        long origin = 0;
        string[] marks = Array.Empty<string>();
        var rows = new List<FrameRow>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line.StartsWith("# origin_unix_us=", StringComparison.Ordinal))
                origin = long.Parse(line["# origin_unix_us=".Length..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("# marks=", StringComparison.Ordinal))
                marks = line["# marks=".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries);
            else if (line.Length > 0 && char.IsAsciiDigit(line[0]) && FrameRow.TryParse(line, out var row))
                rows.Add(row);
        }
        return new FrameLog(origin, marks, rows);
    }

    /// <summary>Index of the first row at or after <paramref name="from"/> where the mark's presence equals <paramref name="present"/>; -1 when none.</summary>
    public int FindMark(string mark, bool present, int from = 0)
    {
        // A log read while the program still writes its header has no marks yet, and no frames.
        if (Marks.Length == 0)
            return -1;
        int bit = Array.IndexOf(Marks, mark);
        if (bit < 0)
            throw new ArgumentException($"'{mark}' is not watched in this log.", nameof(mark));
        for (int i = Math.Max(0, from); i < Rows.Count; i++)
        {
            if (((Rows[i].Marks >> bit) & 1) == 1 == present)
                return i;
        }
        return -1;
    }

    /// <summary>The most main-thread CPU time any frame took among <paramref name="count"/> rows from <paramref name="from"/>, in microseconds.</summary>
    public long MostCpu(int from, int count)
    {
        long most = 0;
        for (int i = Math.Max(0, from); i < Math.Min(Rows.Count, from + count); i++)
            most = Math.Max(most, Rows[i].Cpu);
        return most;
    }

    /// <summary>The longest frame (work, not the sleep after it) among <paramref name="count"/> rows from <paramref name="from"/>.</summary>
    public FrameRow? Worst(int from, int count)
    {
        FrameRow? worst = null;
        for (int i = Math.Max(0, from); i < Math.Min(Rows.Count, from + count); i++)
        {
            if (worst is null || Rows[i].WorkMicroseconds > worst.Value.WorkMicroseconds)
                worst = Rows[i];
        }
        return worst;
    }

    /// <summary>The most tick and draw time any frame took among <paramref name="count"/> rows from <paramref name="from"/>, in microseconds.</summary>
    public long MostTickDraw(int from, int count)
    {
        long most = 0;
        for (int i = Math.Max(0, from); i < Math.Min(Rows.Count, from + count); i++)
            most = Math.Max(most, Rows[i].TickDrawMicroseconds);
        return most;
    }

    /// <summary>
    /// The time from one frame's swap to the next one's, for every frame after the first, in
    /// microseconds: the gap a viewer sees, which the start-to-start time hides when a long frame
    /// makes the pacer start a new grid.
    /// </summary>
    public IEnumerable<long> PresentGaps()
    {
        for (int i = 1; i < Rows.Count; i++)
            yield return Rows[i].PresentedAt - Rows[i - 1].PresentedAt;
    }
}

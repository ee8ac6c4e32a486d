namespace FrameTimes;

/// <summary>
/// A moment of the run a player watches, found in a launch's frame log: the frame at which a
/// watched object first appears or goes (after an earlier moment), and how many frames from
/// there count towards its worst frame.
/// </summary>
public sealed record Moment(string Name, int Launch, string Mark, bool Appears, int Frames, string? After = null)
{
    /// <summary>Frames after the moment's first frame that do not count.</summary>
    public int Skip { get; init; }

    /// <summary>The first frame of the moment in the log, or -1 when it did not happen.</summary>
    public int Find(FrameLog log, IReadOnlyDictionary<string, int> found)
    {
        int from = 0;
        if (After is not null)
        {
            if (!found.TryGetValue(After, out int earlier) || earlier < 0)
                return -1;
            from = earlier + 1;
        }
        return Mark == Scenario.FirstFrame ? Skip : log.FindMark(Mark, Appears, from) is int at and >= 0 ? at + Skip : -1;
    }
}

using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// The last load result of each source for each ad type, with how long it took from the request the
/// module made to the event that answered it, on the engine's real clock. The modules say when they
/// ask their SDK for an ad; the event handlers, through which every result passes, say what came of
/// it. A fixed table: recording allocates nothing.
/// </summary>
internal sealed class LoadResults
{
    private const int Sources = 3;
    private const int Types = 3;

    private readonly Entry[] entries = new Entry[Sources * Types];

    public LoadResults()
    {
        for (int i = 0; i < entries.Length; i++)
            entries[i] = new Entry { Message = "", RequestedAt = double.NaN, Seconds = double.NaN };
    }

    /// <summary>The last result of a module source for a type; an empty result for <see cref="AdSource.none"/>.</summary>
    public LoadResult this[AdSource source, AdType type]
    {
        get
        {
            int index = IndexOf(source, type);
            if (index < 0)
                return new LoadResult(LoadOutcome.None, "", null, null);
            ref readonly var entry = ref entries[index];
            return new LoadResult(entry.Outcome, entry.Message,
                double.IsNaN(entry.Seconds) ? null : entry.Seconds,
                double.IsNaN(entry.RequestedAt) ? null : entry.RequestedAt);
        }
    }

    /// <summary>A module asked its SDK for an ad at <paramref name="now"/>; the newest request is the one a result answers.</summary>
    public void Requested(AdSource source, AdType type, double now)
    {
        int index = IndexOf(source, type);
        if (index >= 0)
            entries[index].RequestedAt = now;
    }

    /// <summary>A module gave up a request (the ad it was loading was hidden or destroyed): no result will answer it.</summary>
    public void Cancelled(AdSource source, AdType type)
    {
        int index = IndexOf(source, type);
        if (index >= 0)
            entries[index].RequestedAt = double.NaN;
    }

    /// <summary>
    /// A result came at <paramref name="now"/>. A <see cref="LoadOutcome.Shown"/> counts only when it
    /// ends a request (a network's show after its load is no load result).
    /// </summary>
    public void Finished(AdSource source, AdType type, LoadOutcome outcome, string? message, double now)
    {
        int index = IndexOf(source, type);
        if (index < 0)
            return;
        ref var entry = ref entries[index];
        bool ended = !double.IsNaN(entry.RequestedAt);
        if (outcome == LoadOutcome.Shown && !ended)
            return;
        entry.Outcome = outcome;
        entry.Message = message ?? "";
        entry.Seconds = ended ? Math.Max(0, now - entry.RequestedAt) : double.NaN;
        entry.RequestedAt = double.NaN;
    }

    /// <summary>Gives the last result a message when its event carried none (a network that reports only a code, say).</summary>
    public void AddMessage(AdSource source, AdType type, string message)
    {
        int index = IndexOf(source, type);
        if (index >= 0 && entries[index].Message.Length == 0)
            entries[index].Message = message;
    }

    private static int IndexOf(AdSource source, AdType type) =>
        (uint)source < Sources && (uint)type < Types ? (int)source * Types + (int)type : -1;

    private struct Entry
    {
        public LoadOutcome Outcome;
        public string Message;
        public double RequestedAt;
        public double Seconds;
    }
}

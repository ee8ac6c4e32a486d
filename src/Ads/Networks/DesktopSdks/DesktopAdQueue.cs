using Engine.Diagnostics;

namespace Ads.Networks.DesktopSdks;

/// <summary>
/// The events a desktop test SDK has still to deliver, each due at a game time and never before the
/// frame after it was posted, so a listener never hears an event from inside the call that caused it.
/// </summary>
internal sealed class DesktopAdQueue
{
    private readonly List<Entry> entries = new();

    public int Count => entries.Count;

    public void Post(Action action, int postedFrame, double dueTime) => entries.Add(new Entry(action, postedFrame, dueTime));

    /// <summary>
    /// Runs the entries that are due, in the order they were posted. An action that throws is logged at
    /// error level and the rest still run; entries posted meanwhile wait for a later frame.
    /// </summary>
    public void RunDue(int frame, double now, Log log)
    {
        int count = entries.Count;
        for (int i = 0; i < count && i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.PostedFrame >= frame || entry.DueTime > now)
                continue;
            entries.RemoveAt(i);
            i--;
            count--;
            try
            {
                entry.Action();
            }
            catch (Exception e)
            {
                log.Error($"Ad SDK event handler failed: {e.Message}", e);
            }
        }
    }

    private readonly record struct Entry(Action Action, int PostedFrame, double DueTime);
}

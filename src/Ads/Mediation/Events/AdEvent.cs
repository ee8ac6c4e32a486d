namespace Ads.Mediation;

/// <summary>
/// A notification of the ad facade: listeners are called in the order they were added; raising
/// it with no listener does nothing. A listener added or removed while the event is being raised
/// takes effect from the next raise.
/// </summary>
public sealed class AdEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>Adds <paramref name="listener"/> after those already added.</summary>
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the first registration of <paramref name="listener"/>; nothing happens when it was never added.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Calls every listener, in the order they were added.</summary>
    internal void Invoke()
    {
        foreach (var listener in listeners.ToArray())
            listener();
    }
}

namespace Ads.Mediation;

/// <summary>
/// A notification of the ad facade: listeners are called in the order they were added; raising
/// it with no listener does nothing. A listener added or removed while the event is being raised
/// takes effect from the next raise.
/// </summary>
public sealed class AdEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
            listener();
    }
}

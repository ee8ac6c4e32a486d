namespace Ads.Mediation;

/// <summary>The facade's reward notification: the reward's name and amount, to listeners in the order they were added.</summary>
public sealed class RewardEvent
{
    private readonly List<Action<string, double>> listeners = new();

    /// <summary>Adds <paramref name="listener"/>, called with the reward's name and amount, after those already added.</summary>
    public void AddListener(Action<string, double> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the first registration of <paramref name="listener"/>; nothing happens when it was never added.</summary>
    public void RemoveListener(Action<string, double> listener) => listeners.Remove(listener);

    /// <summary>Calls every listener with the reward's name and amount, in the order they were added.</summary>
    internal void Invoke(string REWARD_TYPE, double REWARD_GIVEN)
    {
        foreach (var listener in listeners.ToArray())
            listener(REWARD_TYPE, REWARD_GIVEN);
    }
}

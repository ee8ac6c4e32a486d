namespace Ads.Mediation;

/// <summary>The facade's reward notification: the reward's name and amount, to listeners in the order they were added.</summary>
public sealed class RewardEvent
{
    private readonly List<Action<string, double>> listeners = new();

    public void AddListener(Action<string, double> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<string, double> listener) => listeners.Remove(listener);

    public void Invoke(string REWARD_TYPE, double REWARD_GIVEN)
    {
        foreach (var listener in listeners.ToArray())
            listener(REWARD_TYPE, REWARD_GIVEN);
    }
}

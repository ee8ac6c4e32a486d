namespace Engine.Routines;

/// <summary>Yield this to resume after a number of real-time seconds, whatever game time does.</summary>
public sealed class WaitForRealSeconds
{
    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public WaitForRealSeconds(float seconds) => Seconds = seconds;

    /// <summary>The real-time seconds to wait.</summary>
    public float Seconds { get; }
}

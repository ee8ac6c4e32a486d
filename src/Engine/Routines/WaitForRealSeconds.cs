namespace Engine.Routines;

/// <summary>Yield this to resume after a number of real-time seconds, whatever game time does.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

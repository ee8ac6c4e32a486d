namespace Engine.Routines;

/// <summary>Yield this to resume after a number of game seconds (frame time, capped on stalls).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

namespace Engine.Routines;

/// <summary>Yield this to resume on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    /// <summary>Waits until <paramref name="condition"/> returns true.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>Checked once per frame; the routine resumes on the first frame it is true.</summary>
    public Func<bool> Condition { get; }
}

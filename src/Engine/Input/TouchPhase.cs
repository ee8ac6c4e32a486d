namespace Engine.Input;

/// <summary>What a finger did since the previous frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down.</summary>
    Began,
    /// <summary>The finger moved while down.</summary>
    Moved,
    /// <summary>The finger stayed down in place.</summary>
    Stationary,
    /// <summary>The finger was lifted.</summary>
    Ended,
    /// <summary>The system took the touch away (a desktop host never reports it).</summary>
    Canceled,
}

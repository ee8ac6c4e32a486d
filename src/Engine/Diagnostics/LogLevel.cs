namespace Engine.Diagnostics;

/// <summary>The three levels of the engine log.</summary>
public enum LogLevel
{
    /// <summary>Progress.</summary>
    Info,
    /// <summary>A fault the app works around.</summary>
    Warning,
    /// <summary>A failure: a step or an operation did not complete.</summary>
    Error,
}

namespace Engine.Routines;

/// <summary>Something a routine can wait on: it resumes on the first frame after <see cref="IsDone"/> turns true.</summary>
public interface IPendingOperation
{
    /// <summary>True once the operation has finished.</summary>
    bool IsDone { get; }
}

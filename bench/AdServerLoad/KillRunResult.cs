namespace AdServerLoad;

/// <summary>The outcome of the kill run: reports sent, answered 200, not answered, rows stored, answered but missing.</summary>
internal sealed record KillRunResult(int Reports, int Answered, int Unanswered, int Stored, int Missing);

namespace FuzzTargets;

/// <summary>A reader's answer that breaks its own promise (an entry it should have left out, sizes that disagree).</summary>
public sealed class FuzzFailure(string message) : Exception(message);

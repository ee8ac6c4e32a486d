namespace Ads.Mediation;

/// <summary>The last result of one source for one ad type, as far as its events tell.</summary>
/// <param name="Outcome">The last result; <see cref="LoadOutcome.None"/> before any.</param>
/// <param name="Message">The source's own text with it: a network's failure message, a house ad's id; "" for none.</param>
/// <param name="Seconds">Real seconds from the request to this result; null when the result ended no request the module made known.</param>
/// <param name="PendingSince">When a request still waiting for its result was made, in real seconds since start; null when none waits.</param>
internal readonly record struct LoadResult(LoadOutcome Outcome, string Message, double? Seconds, double? PendingSince);

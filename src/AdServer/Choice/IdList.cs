namespace AdServer.Choice;

/// <summary>
/// Reads the comma-joined id lists of the forms ("Ad_Provider", "List_Of_Apps"): ids may be
/// followed by a trailing comma, and empty pieces are ignored.
/// </summary>
internal static class IdList
{
    public static HashSet<string> Parse(string text) =>
        text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .ToHashSet(StringComparer.Ordinal);
}

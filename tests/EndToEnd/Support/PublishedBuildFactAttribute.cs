namespace EndToEnd.Support;

/// <summary>A test of the folder a player downloads, found through INVADERS_PUBLISHED_EXECUTABLE (release.sh makes it, CI sets the variable).</summary>
public sealed class PublishedBuildFactAttribute()
    : BuiltProgramFactAttribute(ExecutableVariable, "run ./release.sh and set it to release/linux-x64/Invaders to test the published build.")
{
    public const string ExecutableVariable = "INVADERS_PUBLISHED_EXECUTABLE";

    /// <summary>The published executable named by the variable, or null.</summary>
    public static string? Executable => PathIn(ExecutableVariable);
}

namespace EndToEnd.Support;

/// <summary>
/// A test of the Windows folder a player downloads, run under Wine, found through
/// INVADERS_PUBLISHED_WINDOWS_EXECUTABLE (release.sh makes it, CI sets the variable); with the
/// variable set, a missing Wine is a failure, not a skip.
/// </summary>
public sealed class WindowsBuildFactAttribute()
    : BuiltProgramFactAttribute(ExecutableVariable, "run ./release.sh win-x64 and set it to release/win-x64/Invaders.exe to test the Windows build under Wine.")
{
    public const string ExecutableVariable = "INVADERS_PUBLISHED_WINDOWS_EXECUTABLE";

    /// <summary>The published Invaders.exe named by the variable, or null.</summary>
    public static string? Executable => PathIn(ExecutableVariable);
}

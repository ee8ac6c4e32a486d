namespace EndToEnd.Support;

/// <summary>
/// A test of the Windows folder a player downloads, run under Wine: it runs when
/// INVADERS_PUBLISHED_WINDOWS_EXECUTABLE names the Invaders.exe of a published win-x64 build
/// (release.sh makes one, CI sets the variable) and a window can be opened, and is skipped with the
/// reason otherwise. With the variable set, a missing Wine is a failure, not a skip.
/// </summary>
public sealed class WindowsBuildFactAttribute : FactAttribute
{
    public const string ExecutableVariable = "INVADERS_PUBLISHED_WINDOWS_EXECUTABLE";

    /// <summary>The published Invaders.exe named by the variable, or null.</summary>
    public static string? Executable =>
        Environment.GetEnvironmentVariable(ExecutableVariable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    public override string? Skip
    {
        get
        {
            if (base.Skip is not null)
                return base.Skip;
            if (Executable is null)
                return $"{ExecutableVariable} is not set: run ./release.sh win-x64 and set it to release/win-x64/Invaders.exe to test the Windows build under Wine.";
            return WindowEnvironment.Required ? null : WindowEnvironment.MissingDisplayReason();
        }
        set => base.Skip = value;
    }
}

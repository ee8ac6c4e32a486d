namespace EndToEnd.Support;

/// <summary>
/// A test of the folder a player downloads: it runs when INVADERS_PUBLISHED_EXECUTABLE names the
/// executable of a published build (release.sh makes one, CI sets the variable) and a window can
/// be opened, and is skipped with the reason otherwise.
/// </summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    public const string ExecutableVariable = "INVADERS_PUBLISHED_EXECUTABLE";

    /// <summary>The published executable named by the variable, or null.</summary>
    public static string? Executable =>
        Environment.GetEnvironmentVariable(ExecutableVariable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    public override string? Skip
    {
        get
        {
            if (base.Skip is not null)
                return base.Skip;
            if (Executable is null)
                return $"{ExecutableVariable} is not set: run ./release.sh and set it to release/linux-x64/Invaders to test the published build.";
            return WindowEnvironment.Required ? null : WindowEnvironment.MissingDisplayReason();
        }
        set => base.Skip = value;
    }
}

namespace EndToEnd.Support;

/// <summary>
/// A test of the sample game built from the packed packages: it runs when INVADERS_PACKED_SAMPLE
/// names the sample's built program (SquareGame.dll; CI packs, restores and builds it, then sets the
/// variable) and a window can be opened, and is skipped with the reason otherwise.
/// </summary>
public sealed class PackedSampleFactAttribute : FactAttribute
{
    public const string ProgramVariable = "INVADERS_PACKED_SAMPLE";

    /// <summary>The sample's program named by the variable, or null.</summary>
    public static string? Program =>
        Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    public override string? Skip
    {
        get
        {
            if (base.Skip is not null)
                return base.Skip;
            if (Program is null)
                return $"{ProgramVariable} is not set: pack the packages, build samples/SquareGame from them and set it to its SquareGame.dll to test the sample.";
            return WindowEnvironment.Required ? null : WindowEnvironment.MissingDisplayReason();
        }
        set => base.Skip = value;
    }
}

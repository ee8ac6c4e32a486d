namespace EndToEnd.Support;

/// <summary>
/// A test of the sample game built from the packed packages, found through INVADERS_PACKED_SAMPLE
/// (CI packs, restores and builds it, then sets the variable to its SquareGame.dll).
/// </summary>
public sealed class PackedSampleFactAttribute()
    : BuiltProgramFactAttribute(ProgramVariable, "pack the packages, build samples/SquareGame from them and set it to its SquareGame.dll to test the sample.")
{
    public const string ProgramVariable = "INVADERS_PACKED_SAMPLE";

    /// <summary>The sample's program named by the variable, or null.</summary>
    public static string? Program => PathIn(ProgramVariable);
}

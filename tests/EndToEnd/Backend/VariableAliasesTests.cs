using Invaders;

namespace EndToEnd.Backend;

/// <summary>The game's INVADERS_ names of the libraries' switches still work: each sets the library's name, which wins when set.</summary>
public sealed class VariableAliasesTests
{
    // The installed-apps switch, with an id no catalogue has: another test reading it meanwhile sees no app installed.
    private const string Game = "INVADERS_INSTALLED_APPS";
    private const string Library = "TARVIKADS_INSTALLED_APPS";

    [Fact]
    public void A_game_name_sets_the_library_name_unless_that_is_set_already()
    {
        string? gameBefore = Environment.GetEnvironmentVariable(Game), libraryBefore = Environment.GetEnvironmentVariable(Library);
        try
        {
            Environment.SetEnvironmentVariable(Game, "9901");
            Environment.SetEnvironmentVariable(Library, null);
            VariableAliases.Apply();
            Assert.Equal("9901", Environment.GetEnvironmentVariable(Library));

            Environment.SetEnvironmentVariable(Library, "9902");
            VariableAliases.Apply();
            Assert.Equal("9902", Environment.GetEnvironmentVariable(Library));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Game, gameBefore);
            Environment.SetEnvironmentVariable(Library, libraryBefore);
        }
    }
}

namespace Invaders;

/// <summary>
/// The game's own names for the ad system's test switches, kept from before the ad system became a
/// library of its own: each INVADERS_ name sets the library's TARVIKADS_ one for this process unless
/// that one is set already.
/// </summary>
public static class AdVariableAliases
{
    /// <summary>The game's name and the library's name of each switch.</summary>
    public static IReadOnlyList<(string Game, string Library)> Pairs { get; } =
    [
        ("INVADERS_ADMOB_SDK", "TARVIKADS_ADMOB_SDK"),
        ("INVADERS_APPLOVIN_SDK", "TARVIKADS_APPLOVIN_SDK"),
        ("INVADERS_INSTALLER", "TARVIKADS_INSTALLER"),
        ("INVADERS_INSTALLED_APPS", "TARVIKADS_INSTALLED_APPS"),
    ];

    /// <summary>Copies every game-named switch that is set to its library name, where that one is unset.</summary>
    public static void Apply()
    {
        foreach (var (game, library) in Pairs)
        {
            if (Environment.GetEnvironmentVariable(game) is { Length: > 0 } value
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(library)))
                Environment.SetEnvironmentVariable(library, value);
        }
    }
}

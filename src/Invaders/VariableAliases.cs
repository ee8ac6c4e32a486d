namespace Invaders;

/// <summary>
/// The game's own names for the switches of the libraries it is built on, kept from before they
/// became libraries of their own: each INVADERS_ name sets the library's name (TARVIKADS_ for the ad
/// system, TARVIKENGINE_ for the engine) for this process unless that one is set already.
/// </summary>
public static class VariableAliases
{
    /// <summary>The game's name and the library's name of each switch.</summary>
    public static IReadOnlyList<(string Game, string Library)> Pairs { get; } =
    [
        ("INVADERS_ADMOB_SDK", "TARVIKADS_ADMOB_SDK"),
        ("INVADERS_APPLOVIN_SDK", "TARVIKADS_APPLOVIN_SDK"),
        ("INVADERS_INSTALLER", "TARVIKADS_INSTALLER"),
        ("INVADERS_INSTALLED_APPS", "TARVIKADS_INSTALLED_APPS"),
        ("INVADERS_FRAME_LOG", "TARVIKENGINE_FRAME_LOG"),
        ("INVADERS_FRAME_MARKS", "TARVIKENGINE_FRAME_MARKS"),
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

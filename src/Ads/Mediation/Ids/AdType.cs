namespace TarvikDatabaseIds;

/// <summary>The kind of an ad; the number is what the ad server receives.</summary>
public enum AdType
{
    /// <summary>A strip at the edge of the screen while the game runs.</summary>
    Banner = 0,

    /// <summary>A full-screen ad between two moments of play.</summary>
    Interstitial = 1,

    /// <summary>A full-screen ad the player chooses to watch for a reward.</summary>
    Reward = 2,
}

using Engine.Storage;

namespace SquareGame;

/// <summary>How many times the game has started, kept in the engine's key-value store between runs.</summary>
public static class LaunchCount
{
    public const string Key = "Launches";

    /// <summary>Counts this launch and returns its number (1 on the first run); the store writes it to the data folder.</summary>
    public static int Next(KeyValueStore store)
    {
        int launch = store.GetInt(Key) + 1;
        store.SetInt(Key, launch);
        store.Save();
        return launch;
    }
}

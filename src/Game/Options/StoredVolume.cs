using Engine.Audio;
using Engine.Storage;

namespace Game.Options;

/// <summary>
/// The sound volume kept under "volume". Sound-playing objects read it once when they appear,
/// so a change applies to what is created afterwards.
/// </summary>
public static class StoredVolume
{
    public const string Key = "volume";

    public static void Apply(KeyValueStore store, AudioSource? source)
    {
        if (store.HasKey(Key) && source is not null)
            source.Volume = store.GetFloat(Key);
    }
}

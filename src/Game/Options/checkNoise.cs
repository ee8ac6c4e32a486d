using Engine.Audio;
using Engine.Core;

namespace Game.Options;

/// <summary>Starts its object's music at the stored volume (silent until a volume has been stored).</summary>
public sealed class checkNoise : Component
{
    public void PlayMusic()
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
            return;
        source.Volume = Context.Store.GetFloat(StoredVolume.Key, 0f);
        source.Play();
    }
}

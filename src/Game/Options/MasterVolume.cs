using Engine.Core;
using Engine.UI;

namespace Game.Options;

/// <summary>
/// The volume slider of the options panel. It creates "volume" the first time it appears and
/// stores every move of the slider; objects created afterwards play at the new volume.
/// </summary>
public sealed class MasterVolume : Component
{
    public float volume = 1f;
    public Slider SFX = null!;

    protected override void Awake()
    {
        var store = Context.Store;
        if (!store.HasKey(StoredVolume.Key))
            store.SetFloat(StoredVolume.Key, volume);
        else if (volume != store.GetFloat(StoredVolume.Key))
            volume = store.GetFloat(StoredVolume.Key);
        SFX.Value = volume;
    }

    protected override void Update()
    {
        if (SFX.Value != volume)
        {
            volume = SFX.Value;
            Context.Store.SetFloat(StoredVolume.Key, volume);
        }
    }
}

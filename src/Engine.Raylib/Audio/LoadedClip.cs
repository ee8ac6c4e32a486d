using Engine.Audio;

namespace Engine.Raylib.Audio;

/// <summary>A clip uploaded to the audio device, with the channels that let it overlap itself.</summary>
internal sealed class LoadedClip
{
    public LoadedClip(RaylibAudioOutput owner, AudioClip clip)
    {
        Owner = owner;
        Clip = clip;
    }

    /// <summary>The output (and so the audio device) the sounds belong to.</summary>
    public RaylibAudioOutput Owner { get; }

    public AudioClip Clip { get; }

    /// <summary>The first channel is the loaded sound; the others are aliases sharing its samples.</summary>
    public List<AudioChannel> Channels { get; } = new();
}

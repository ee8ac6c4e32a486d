using Engine.Core;

namespace Engine.Audio;

/// <summary>Plays clips with a volume and pitch through the host's audio output.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private int voice;

    public AudioClip? Clip { get; set; }

    /// <summary>From 0 to 1; changing it also changes the voice now playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0)
                Context.Audio.SetVolume(voice, volume);
        }
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying => voice != 0 && Context.Audio.IsPlaying(voice);

    /// <summary>Plays <see cref="Clip"/> from the start, cutting off what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is not null && IsActiveAndEnabled)
            voice = Context.Audio.Play(Clip, volume, Pitch, Loop);
    }

    /// <summary>Plays a clip over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (IsActiveAndEnabled)
            Context.Audio.Play(clip, volume * volumeScale, Pitch, loop: false);
    }

    public void Stop()
    {
        if (voice != 0)
            Context.Audio.Stop(voice);
        voice = 0;
    }

    protected override void OnDisable() => Stop();
}

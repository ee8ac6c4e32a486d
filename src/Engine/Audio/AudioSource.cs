using Engine.Core;

namespace Engine.Audio;

/// <summary>Plays clips with a volume and pitch through the host's audio output.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private int voice;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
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

    /// <summary>Playback speed and pitch: 1 as recorded, 2 an octave up and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip started by <see cref="Play"/> is still sounding.</summary>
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

    /// <summary>Stops the clip started by <see cref="Play"/>; one-shots play on.</summary>
    public void Stop()
    {
        if (voice != 0)
            Context.Audio.Stop(voice);
        voice = 0;
    }

    /// <summary>Stops the clip when the source is disabled.</summary>
    protected override void OnDisable() => Stop();
}

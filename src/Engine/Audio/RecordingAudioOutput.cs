namespace Engine.Audio;

/// <summary>
/// An audio output that plays nothing and remembers every voice, with its clip, volume and pitch.
/// A voice counts as playing until its clip's length (over its pitch) has passed on the given clock.
/// </summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Func<double> clock;
    private readonly List<PlayedSound> played = new();
    private readonly Dictionary<int, (double Until, float Volume)> voices = new();
    private int nextVoice = 1;

    public RecordingAudioOutput(Func<double> clock) => this.clock = clock;

    public IReadOnlyList<PlayedSound> Played => played;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = nextVoice++;
        double now = clock();
        double length = pitch <= 0f ? double.PositiveInfinity : clip.LengthSeconds / pitch;
        voices[voice] = (loop ? double.PositiveInfinity : now + length, volume);
        played.Add(new PlayedSound(voice, clip.Name, volume, pitch, loop, now));
        return voice;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && clock() < v.Until;

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
            voices[voice] = (v.Until, volume);
    }

    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : 0f;
}

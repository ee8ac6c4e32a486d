namespace Engine.Audio;

/// <summary>
/// Where sound sources play. The desktop host plays through the sound card (silently when there
/// is none); the headless host records what was played.
/// </summary>
internal interface IAudioOutput
{
    /// <summary>Starts a voice and returns its id.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
}

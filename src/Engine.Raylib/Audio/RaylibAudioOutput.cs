using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib.Audio;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Plays clips on Raylib's audio device. A clip is uploaded once as 16-bit mono; every voice
/// gets a channel of its own (an alias of the sound) so a clip can overlap itself. Looping
/// voices start again when they end. Without an audio device (CI, a virtual display, no sound
/// card) every call is silent: voices count as playing for their clip's length and nothing fails.
/// The device opens on a worker thread, so the first frames do not wait for the sound system; until
/// it is open, voices are silent too.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Most voices of one clip at once; a further one takes over the oldest.</summary>
    public const int MaxChannelsPerClip = 16;

    private const float MinPitch = 0.01f;
    private const float MaxPitch = 8f;

    private readonly Func<double> clock;
    private readonly List<LoadedClip> loaded = new();
    private readonly Dictionary<int, AudioChannel> voices = new();
    private readonly Dictionary<int, double> silentVoices = new();
    private readonly List<int> expired = new();
    private readonly Log log;
    private Task<bool>? opening;
    private int nextVoice = 1;
    private long playCount;
    private bool disposed;

    /// <summary>Plays through the audio device; <paramref name="clock"/> (seconds of real time) times the voices when there is no device.</summary>
    public RaylibAudioOutput(Func<double> clock, Log log)
    {
        this.clock = clock;
        this.log = log;
        if (SoundDevices.Present())
            opening = Task.Run(OpenDevice);
        else
            log.Info(NoDeviceMessage);
    }

    /// <summary>What the log says once it is known that no sound will come out.</summary>
    public const string NoDeviceMessage = "No audio device: sound is off.";

    /// <summary>Whether sound really comes out; false means every call is silent (so far, while the device opens).</summary>
    public bool DeviceReady { get; private set; }

    /// <summary>Waits for the device's opening to end; true when sound comes out.</summary>
    public bool WaitForDevice()
    {
        if (opening is not null)
            TakeOpenedDevice(opening.GetAwaiter().GetResult());
        return DeviceReady;
    }

    private static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    private void TakeOpenedDevice(bool ready)
    {
        opening = null;
        DeviceReady = ready && !disposed;
        if (!ready)
            log.Info(NoDeviceMessage);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = nextVoice++;
        if (!DeviceReady || disposed || clip.Samples.Length == 0)
        {
            double length = pitch <= 0f ? double.PositiveInfinity : clip.LengthSeconds / pitch;
            silentVoices[voice] = loop ? double.PositiveInfinity : clock() + length;
            return voice;
        }
        var channel = TakeChannel(Load(clip));
        if (channel.Voice != 0)
            voices.Remove(channel.Voice);
        channel.Voice = voice;
        channel.Loop = loop;
        channel.StartedAt = playCount++;
        voices[voice] = channel;
        Raylib.SetSoundVolume(channel.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(channel.Sound, Math.Clamp(pitch, MinPitch, MaxPitch));
        Raylib.PlaySound(channel.Sound);
        return voice;
    }

    public void Stop(int voice)
    {
        silentVoices.Remove(voice);
        if (!voices.Remove(voice, out var channel))
            return;
        channel.Voice = 0;
        channel.Loop = false;
        Raylib.StopSound(channel.Sound);
    }

    public bool IsPlaying(int voice)
    {
        if (silentVoices.TryGetValue(voice, out double until))
            return clock() < until;
        return voices.TryGetValue(voice, out var channel) && (channel.Loop || Raylib.IsSoundPlaying(channel.Sound));
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var channel))
            Raylib.SetSoundVolume(channel.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once a frame: takes the device once it is open, starts ended looping voices again and forgets ended silent ones.</summary>
    public void Update()
    {
        if (opening is { IsCompleted: true })
            TakeOpenedDevice(opening.GetAwaiter().GetResult());
        foreach (var clip in loaded)
        {
            foreach (var channel in clip.Channels)
            {
                if (channel.Voice != 0 && channel.Loop && !Raylib.IsSoundPlaying(channel.Sound))
                    Raylib.PlaySound(channel.Sound);
            }
        }
        if (silentVoices.Count == 0)
            return;
        double now = clock();
        foreach (var (voice, until) in silentVoices)
        {
            if (now >= until)
                expired.Add(voice);
        }
        foreach (int voice in expired)
            silentVoices.Remove(voice);
        expired.Clear();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        // A device still opening is closed once it is open, not while the worker opens it.
        WaitForDevice();
        disposed = true;
        foreach (var clip in loaded)
        {
            // Aliases first: they borrow the samples of the first channel's sound.
            for (int i = clip.Channels.Count - 1; i >= 0; i--)
            {
                var channel = clip.Channels[i];
                Raylib.StopSound(channel.Sound);
                if (channel.IsAlias)
                    Raylib.UnloadSoundAlias(channel.Sound);
                else
                    Raylib.UnloadSound(channel.Sound);
            }
            if (ReferenceEquals(clip.Clip.BackendHandle, clip))
                clip.Clip.BackendHandle = null;
        }
        loaded.Clear();
        voices.Clear();
        silentVoices.Clear();
        if (DeviceReady)
            Raylib.CloseAudioDevice();
    }

    private unsafe LoadedClip Load(AudioClip clip)
    {
        if (clip.BackendHandle is LoadedClip known && known.Owner == this)
            return known;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples, converted to the device's format.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var entry = new LoadedClip(this, clip);
        entry.Channels.Add(new AudioChannel(sound, isAlias: false));
        loaded.Add(entry);
        clip.BackendHandle = entry;
        return entry;
    }

    private AudioChannel TakeChannel(LoadedClip clip)
    {
        AudioChannel? oldest = null;
        foreach (var channel in clip.Channels)
        {
            if (channel.Voice == 0 || (!channel.Loop && !Raylib.IsSoundPlaying(channel.Sound)))
                return channel;
            if (oldest is null || channel.StartedAt < oldest.StartedAt)
                oldest = channel;
        }
        if (clip.Channels.Count < MaxChannelsPerClip)
        {
            var alias = new AudioChannel(Raylib.LoadSoundAlias(clip.Channels[0].Sound), isAlias: true);
            clip.Channels.Add(alias);
            return alias;
        }
        Raylib.StopSound(oldest!.Sound);
        return oldest;
    }
}

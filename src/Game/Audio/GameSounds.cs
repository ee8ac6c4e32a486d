using Engine.Audio;

namespace Game.Audio;

/// <summary>Every sound of the game, synthesised once.</summary>
public sealed class GameSounds
{
    private const int MusicRate = 11025;

    public GameSounds()
    {
        March = new[]
        {
            Effect("march0", SoundSynth.Sweep(98f, 82f, 0.09f, 0.5f)),
            Effect("march1", SoundSynth.Sweep(82f, 69f, 0.09f, 0.5f)),
        };
        Laser = Effect("laser", SoundSynth.Sweep(1400f, 350f, 0.12f, 0.25f));
        Explosions = new[]
        {
            Effect("explosion0", SoundSynth.Noise(0.22f, 3, 0.5f, 7u)),
            Effect("explosion1", SoundSynth.Noise(0.6f, 9, 0.7f, 11u)),
        };
        // A minor arpeggio over two bars, looped on the title screen.
        float a = 220f, c = 261.63f, e = 329.63f, g = 392f, f = 349.23f, d = 293.66f;
        var notes = new[] { a, c, e, a * 2, e, c, a, 0f, f / 2, a, c, f, d, f, a, 0f, g / 2, d, g, d * 2, e, g, e * 2, 0f, e / 2, g / 2, e, 0f, e / 2, 0f, e / 2, 0f };
        Music = new AudioClip("music", SoundSynth.Tune(notes, 0.125f, 0.12f, MusicRate), MusicRate);
    }

    // The effects are synthesised at the synthesiser's rate; played at any other they would be off in pitch and length.
    private static AudioClip Effect(string name, float[] samples) => new(name, samples, SoundSynth.SampleRate);

    /// <summary>The formation's two march beats.</summary>
    public AudioClip[] March { get; }

    public AudioClip Laser { get; }

    /// <summary>An invader's explosion, then the player ship's.</summary>
    public AudioClip[] Explosions { get; }

    public AudioClip Music { get; }
}

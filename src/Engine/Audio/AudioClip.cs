namespace Engine.Audio;

/// <summary>A sound in memory: mono samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    /// <summary>A clip named <paramref name="name"/> of mono <paramref name="samples"/> (from -1 to 1) at <paramref name="sampleRate"/> samples per second.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The mono samples, from -1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>How long the clip plays at pitch 1, in seconds.</summary>
    public float LengthSeconds => (float)Samples.Length / SampleRate;

    /// <summary>Slot for the audio backend's own handle of the loaded sound.</summary>
    internal object? BackendHandle { get; set; }
}

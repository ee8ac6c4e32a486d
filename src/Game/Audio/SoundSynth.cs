namespace Game.Audio;

/// <summary>Square waves and noise, written straight into sample arrays.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A square wave sliding from one frequency to another, fading out linearly.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, float amplitude, int sampleRate = SampleRate)
    {
        int n = (int)(seconds * sampleRate);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            double hz = fromHz + (toHz - fromHz) * t;
            phase += hz / sampleRate;
            float square = phase % 1.0 < 0.5 ? 1f : -1f;
            samples[i] = square * amplitude * (1f - t);
        }
        return samples;
    }

    /// <summary>
    /// Noise held for <paramref name="hold"/> samples at a time (a longer hold sounds deeper),
    /// fading out. A fixed seed keeps every run's sound the same.
    /// </summary>
    public static float[] Noise(float seconds, int hold, float amplitude, uint seed, int sampleRate = SampleRate)
    {
        int n = (int)(seconds * sampleRate);
        var samples = new float[n];
        uint state = seed;
        float value = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i % hold == 0)
            {
                state = state * 1664525u + 1013904223u;
                value = (state >> 8) / (float)(1 << 24) * 2f - 1f;
            }
            float fade = 1f - (float)i / n;
            samples[i] = value * amplitude * fade * fade;
        }
        return samples;
    }

    /// <summary>A looping tune: one square-wave note per entry of <paramref name="notesHz"/> (0 is a rest).</summary>
    public static float[] Tune(float[] notesHz, float noteSeconds, float amplitude, int sampleRate)
    {
        int perNote = (int)(noteSeconds * sampleRate);
        var samples = new float[perNote * notesHz.Length];
        for (int note = 0; note < notesHz.Length; note++)
        {
            float hz = notesHz[note];
            if (hz <= 0f)
                continue;
            for (int i = 0; i < perNote; i++)
            {
                double phase = (double)i * hz / sampleRate;
                float square = phase % 1.0 < 0.5 ? 1f : -1f;
                // A short attack and release keeps the notes from clicking.
                float edge = Math.Min(1f, Math.Min(i, perNote - i) / 60f);
                samples[note * perNote + i] = square * amplitude * edge;
            }
        }
        return samples;
    }
}

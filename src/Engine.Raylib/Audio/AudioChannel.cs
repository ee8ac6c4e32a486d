using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>One playable copy of a loaded clip (the sound itself or an alias of it) and the voice it plays.</summary>
internal sealed class AudioChannel
{
    public AudioChannel(Sound sound, bool isAlias)
    {
        Sound = sound;
        IsAlias = isAlias;
    }

    public Sound Sound { get; }

    public bool IsAlias { get; }

    /// <summary>The voice playing on this channel, or 0 when it is free.</summary>
    public int Voice { get; set; }

    public bool Loop { get; set; }

    public long StartedAt { get; set; }
}

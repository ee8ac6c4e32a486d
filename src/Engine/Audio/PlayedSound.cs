namespace Engine.Audio;

/// <summary>One voice as the recording output saw it start.</summary>
public readonly record struct PlayedSound(int Voice, string ClipName, float Volume, float Pitch, bool Loop, double StartedAt);

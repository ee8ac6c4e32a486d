namespace Engine.Audio;

/// <summary>One voice as the recording output saw it start.</summary>
internal readonly record struct PlayedSound(int Voice, string ClipName, float Volume, float Pitch, bool Loop, double StartedAt);

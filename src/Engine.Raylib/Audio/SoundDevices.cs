namespace Engine.Raylib.Audio;

/// <summary>
/// Whether the machine has anything to play sound on. The audio library tries every sound system in
/// turn, and on a Linux machine without a sound card the ALSA one prints dozens of error lines
/// before it gives up; so the output asks here first and opens no device where none can be.
/// </summary>
internal static class SoundDevices
{
    public const string DeviceFolder = "/dev/snd";

    public static bool Present() => !OperatingSystem.IsLinux() || Present(DeviceFolder, Environment.GetEnvironmentVariable);

    /// <summary>A sound server (PulseAudio, PipeWire) answers, or the device folder holds a PCM device.</summary>
    public static bool Present(string deviceFolder, Func<string, string?> environment)
    {
        // A sound server may stand for a card this machine does not have itself (a container, a remote session).
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
            return true;
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists(deviceFolder) && Directory.EnumerateFileSystemEntries(deviceFolder, "pcmC*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: let the audio library find out.
            return true;
        }
    }
}

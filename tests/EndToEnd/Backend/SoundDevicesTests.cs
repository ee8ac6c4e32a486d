/*
 * Builds a device folder and a runtime folder in a temporary directory and asks
 * SoundDevices.Present whether they amount to a sound device. Variables come from a dictionary
 * through a lookup function, so the machine's own sound set-up does not affect the result.
 */
using Engine.Raylib.Audio;

namespace EndToEnd.Backend;

/// <summary>Whether the desktop backend opens a sound device at all: a card's PCM device or a sound server.</summary>
public sealed class SoundDevicesTests
{
    /// <summary>
    /// Control, timer and sequencer entries alone give false; adding pcmC0D0p, a PULSE_SERVER value
    /// or the socket file each gives true.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false, false)]
    [InlineData(new[] { "controlC0", "timer", "seq" }, null, false, false)]
    [InlineData(new[] { "controlC0", "pcmC0D0p" }, null, false, true)]
    [InlineData(new string[0], "unix:/run/pulse/native", false, true)]
    [InlineData(new string[0], null, true, true)]
    public void A_device_is_opened_only_where_a_card_or_a_sound_server_is(string[] deviceFiles, string? pulseServer, bool serverSocket, bool expected)
    {
        var root = Directory.CreateTempSubdirectory("sound-devices-");
        try
        {
            var devices = Directory.CreateDirectory(Path.Combine(root.FullName, "snd")).FullName;
            foreach (var name in deviceFiles)
                File.WriteAllText(Path.Combine(devices, name), "");
            var runtime = Directory.CreateDirectory(Path.Combine(root.FullName, "run")).FullName;
            // An empty ordinary file at pulse/native stands in for the server's socket.
            if (serverSocket)
                File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(runtime, "pulse")).FullName, "native"), "");
            var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = runtime };
            Assert.Equal(expected, SoundDevices.Present(devices, name => environment.GetValueOrDefault(name)));
            // A missing device folder must give false, not an exception.
            Assert.False(SoundDevices.Present(Path.Combine(root.FullName, "none"), _ => null), "no device folder, no server");
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

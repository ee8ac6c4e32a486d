/*
 * Opens a real desktop host and drives its audio from start to stop with one short synthetic beep.
 * Three voices are started from the same clip, two one-shots and a loop; stopping, ending and
 * looping are then checked through the ids that Play returned. Frames have to be run between the
 * checks, since voices end as time passes while the host runs. Nothing is asserted about the
 * device itself, only logged, so the same expectations hold with and without a sound card.
 */
using EndToEnd.Support;
using Engine.Audio;
using Engine.Raylib.Hosting;
using Xunit.Abstractions;

namespace EndToEnd.Window;

/// <summary>
/// Sound through the real host. With a sound card the voices really play; without one (CI, a
/// virtual display) they are silent. Either way the game sees the same voices.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioTests
{
    private readonly DisplayFixture display;
    private readonly ITestOutputHelper output;

    public AudioTests(DisplayFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    [WindowFact]
    public void Voices_overlap_end_after_their_clip_loop_until_stopped_and_never_fail()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Title = "Engine test", DataFolder = data.FullName, EchoLogToConsole = false });
            output.WriteLine(host.AudioAvailable ? "Audio device: ready, sound plays." : "Audio device: none, sound is silent.");
            var beep = new AudioClip("beep", Tone(seconds: 0.15f));
            var audio = host.Context.Audio;

            int first = audio.Play(beep, 0.5f, 1f, loop: false);
            int second = audio.Play(beep, 0.5f, 1.5f, loop: false);
            int looping = audio.Play(beep, 0.2f, 1f, loop: true);
            // Distinct ids matter for the steps below: with a shared id, stopping the second voice
            // would also stop the first.
            Assert.Equal(3, new[] { first, second, looping }.Distinct().Count());
            Assert.True(audio.IsPlaying(first) && audio.IsPlaying(second) && audio.IsPlaying(looping), "a clip overlaps itself");
            audio.SetVolume(first, 0.1f);

            audio.Stop(second);
            Assert.False(audio.IsPlaying(second));
            Assert.True(audio.IsPlaying(first), "stopping one voice leaves the others");

            // Well past the clip's length: the one-shot has ended, the loop goes on.
            Assert.True(host.RunUntil(() => !audio.IsPlaying(first), TimeSpan.FromSeconds(5)), "a one-shot voice ends after its clip");
            // The loop began with the same clip and pitch as the first voice, so it has already
            // outlived one pass; these frames give it time to drop out if it were not looping.
            host.RunFrames(20);
            Assert.True(audio.IsPlaying(looping), "a looping voice keeps playing");
            audio.Stop(looping);
            Assert.False(audio.IsPlaying(looping));

            // Unknown voices and an empty clip are no trouble.
            audio.Stop(9999);
            audio.SetVolume(9999, 1f);
            Assert.False(audio.IsPlaying(9999));
            int empty = audio.Play(new AudioClip("empty", Array.Empty<float>()), 1f, 1f, loop: false);
            host.RunFrames(1);
            Assert.False(audio.IsPlaying(empty));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static float[] Tone(float seconds, int sampleRate = 44100)
    {
        // The default beep of 0.15 s at 44100 samples a second gives 6615 samples; the cast drops
        // any fraction.
        var samples = new float[(int)(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.3f * MathF.Sin(2f * MathF.PI * 440f * i / sampleRate);
        return samples;
    }
}

/*
 * Builds the game's sounds and compares the length of each listed clip with its expected seconds,
 * to three decimals.
 */
using Game.Audio;

namespace Game.Tests.Play;

public class SoundTests
{
    [Theory]
    [InlineData("march0", 0.09f)]
    [InlineData("march1", 0.09f)]
    [InlineData("laser", 0.12f)]
    [InlineData("explosion0", 0.22f)]
    [InlineData("explosion1", 0.6f)]
    [InlineData("music", 4f)]
    public void Every_sound_lasts_as_long_as_it_was_made_to(string clip, float seconds)
    {
        var sounds = new GameSounds();
        var all = sounds.March.Concat(sounds.Explosions).Append(sounds.Laser).Append(sounds.Music);
        // Single also fails the test when no clip, or more than one, has the name.
        Assert.Equal(seconds, all.Single(c => c.Name == clip).LengthSeconds, 3);
    }
}

/*
 * Exercises the options panel and two visual effects through a full game rig. The volume tests
 * open the panel with OpenOptions, change the slider or the store, and compare the "volume" key
 * with the volumes of sound sources made before and after. The key's absence is a state of its
 * own, checked before the panel has been opened. The last two tests cover the camera's fit to the
 * screen and the colour cycle of the engine flame.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Effects;
using Game.Options;

namespace Game.Tests.Play;

public class OptionsTests
{
    /// <summary>
    /// Runs one frame so the title is up, taps the settings button and returns the panel's
    /// component. It throws when the panel is missing, so a broken button shows as such and not as
    /// a null reference later.
    /// </summary>
    private static MasterVolume OpenOptions(GameRig rig)
    {
        rig.Frames();
        rig.Host.Tap(GameRig.SettingsButton.X, GameRig.SettingsButton.Y);
        return rig.Scene.FindComponent<MasterVolume>() ?? throw new Xunit.Sdk.XunitException("the settings button should open the options panel");
    }

    [Fact]
    public void Until_the_options_have_been_opened_there_is_no_volume_key_and_the_title_music_is_silent()
    {
        using var rig = new GameRig();
        rig.Frames();
        Assert.False(rig.Context.Store.HasKey("volume"));
        var music = rig.Host.Audio.Played.Single(p => p.ClipName == "music");
        Assert.Equal(0f, music.Volume);
        Assert.True(music.Loop);

        rig.StartGame();
        var formationAudio = rig.Formation!.GetComponent<AudioSource>()!;
        Assert.Equal(1f, formationAudio.Volume); // its template volume
    }

    /// <summary>
    /// A sound source takes its volume from the store when it is created and is not updated later.
    /// The formation and the ship therefore stay at 0.25 after the store changes to 0.75, while the
    /// explosion spawned next starts at 0.75.
    /// </summary>
    [Fact]
    public void The_slider_stores_the_volume_and_only_sound_sources_created_afterwards_use_it()
    {
        using var rig = new GameRig();
        var slider = OpenOptions(rig);
        Assert.Equal(1f, rig.Context.Store.GetFloat("volume")); // created from the slider's own value
        Assert.Equal(1f, slider.SFX.Value);

        // The new value reaches the store during the next frame, so a frame must run before
        // reading it back.
        slider.SFX.Value = 0.25f;
        rig.Frames();
        Assert.Equal(0.25f, rig.Context.Store.GetFloat("volume"));

        // Both buttons close the panel.
        rig.Host.Tap(270f - 100f, 480f - 110f);
        Assert.Null(rig.Scene.FindComponent<MasterVolume>());
        rig.StartGame();
        var formation = rig.Formation!.GetComponent<AudioSource>()!;
        var ship = rig.Player!.GetComponent<AudioSource>()!;
        Assert.Equal(0.25f, formation.Volume);
        Assert.Equal(0.25f, ship.Volume);

        rig.Context.Store.SetFloat("volume", 0.75f);
        var blast = rig.Spawn(rig.Player!.GetComponent<Game.Combat.playerHit>()!.Booom!, Vector3.Zero);
        Assert.Equal(0.75f, blast.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(0.25f, formation.Volume);
        Assert.Equal(0.25f, ship.Volume);
    }

    /// <summary>
    /// Needs a store on disk, as the file's contents are what is counted. At 0.02 seconds a frame,
    /// 150 frames are three seconds of dragging.
    /// </summary>
    [Fact]
    public void Dragging_the_slider_writes_the_store_file_at_most_once_a_second_and_keeps_the_last_value()
    {
        using var rig = new GameRig(onDisk: true);
        var slider = OpenOptions(rig);
        string path = Path.Combine(rig.DataFolder!, EngineContext.StoreFileName);
        var versions = new List<string>();

        // Three seconds of dragging, the slider at a new value on every frame.
        for (int frame = 1; frame <= 150; frame++)
        {
            slider.SFX.Value = frame / 150f;
            rig.Frames();
            string text = File.ReadAllText(path);
            // Comparing with the last contents seen counts rewrites that changed something; the
            // contents after the first frame count as one version.
            if (versions.Count == 0 || versions[^1] != text)
                versions.Add(text);
        }
        // One more second without changes lets a write that was still held back reach the file.
        rig.Frames(50);

        Assert.InRange(versions.Count, 2, 4);
        // A fresh store reads the file from disk, so this sees what was saved and not a value in
        // memory. The last slider value was 150 / 150 = 1.
        Assert.Equal(1f, new KeyValueStore(path, new Log()).GetFloat("volume"));
    }

    [Fact]
    public void A_stored_volume_moves_the_slider_and_resume_closes_the_panel_too()
    {
        using var rig = new GameRig();
        // The key has to be set before the panel opens, because the panel takes its starting value
        // from it.
        rig.Context.Store.SetFloat("volume", 0.4f);
        var slider = OpenOptions(rig);
        Assert.Equal(0.4f, slider.volume);
        Assert.Equal(0.4f, slider.SFX.Value);
        rig.Host.Tap(270f + 100f, 480f - 110f);
        Assert.Null(rig.Scene.FindComponent<MasterVolume>());
        Assert.Equal(0.4f, rig.Context.Store.GetFloat("volume"));
    }

    /// <summary>
    /// The designed shape is 540 / 960 = 0.5625 with a half-height of 0.9. At 900 x 1950 the ratio
    /// is about 0.4615, so the half-height grows to 0.9 x 0.5625 / 0.4615, about 1.097. Turning the
    /// screen to 1950 x 900 expects the same size, and ratios of 0.5625 or more keep 0.9.
    /// </summary>
    [Theory]
    [InlineData(900, 1950, 0.9f * 0.5625f / (900f / 1950f))]
    [InlineData(1950, 900, 0.9f * 0.5625f / (900f / 1950f))]
    [InlineData(540, 960, 0.9f)]
    [InlineData(768, 1024, 0.9f)]
    [InlineData(1024, 768, 0.9f)]
    public void The_camera_keeps_the_designed_width_on_narrow_screens_and_the_designed_height_on_wide_ones(int width, int height, float size)
    {
        using var rig = new GameRig(width, height);
        var camera = Camera.Main(rig.Scene)!;
        Assert.Equal(size, camera.OrthographicSize, 5);
        Assert.Equal(0.9f, camera.GetComponent<ScreenScale>()!.defaultSize);
    }

    [Fact]
    public void The_engine_flame_swings_between_red_and_yellow_in_twenty_steps_and_keeps_its_alpha()
    {
        using var rig = new GameRig();
        rig.StartGame();
        var flame = rig.Player!.Transform.GetChild(0).GameObject;
        var glow = flame.GetComponent<EngineGlow>()!;
        var sprite = flame.GetComponent<SpriteRenderer>()!;
        // Blue starts at 1 and alpha at 0.5: the glow must force blue to 0 on the first frame but
        // leave alpha alone.
        sprite.Color = new Engine.Core.Color(1f, 1f, 1f, 0.5f);
        glow.g = 0f;
        glow.sw = false;
        var greens = new List<float>();
        for (int i = 0; i < 45; i++)
        {
            rig.Frames();
            greens.Add(sprite.Color.G);
            Assert.Equal((1f, 0f, 0.5f), (sprite.Color.R, sprite.Color.B, sprite.Color.A));
        }
        // Green climbs from 0 to 1 in about 20 frames and needs as many to return. The first 25
        // samples are skipped for the minimum so that the low values at the start cannot satisfy
        // it.
        Assert.InRange(greens.IndexOf(greens.Max()), 18, 21);
        Assert.True(greens.Max() >= 0.999f);
        Assert.True(greens.Skip(25).Min() <= 0.001f);
    }
}
